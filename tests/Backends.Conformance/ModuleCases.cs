/*
 * Builds a set of friends, likes, follows, creator and content managers around one client's
 * database, then runs a table of named cases on whichever back end is passed in. A case gets its
 * players from Social.PlayersAsync, which puts them under one shared version string so that they
 * can act on each other's data. Manager calls report through callbacks, so the cases start them
 * through Ok, Error or Try, which hand the client's queue to Pump.Run and return the outcome.
 * Where back ends differ, a case branches on enforcesRules or on GameServerBackEnd. The two theory
 * classes at the end take the case names from ModuleCases.Names and pass each back to
 * ModuleCases.Run.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Threading.Tasks;
using Korvel.Framework;
using Xunit;

namespace Backends.Conformance;

/// <summary>The social and content modules on a real back end, with the path layout the game server's default rules expect.</summary>
public sealed class Social : IDisposable
{
    /// <summary>
    /// Holds the disk caches of this object's FriendsManager. Each Social has its own folder, so
    /// two of them over the same client do not share cached answers; the friend cache case depends
    /// on that.
    /// </summary>
    private readonly ScratchFolder m_caches = new ScratchFolder("caches");

    public Social(Client client)
    {
        Directory.CreateDirectory(m_caches.path);
        // Must be set before NewCreators is called below, because that method reads the property
        // and not the constructor's parameter.
        this.client = client;
        // The delegate turns an item into its counter's path, so "song" is counted under
        // counters/likes/song. Both counters keep their number in the field "count", which the
        // shard case reads back by that name.
        likesCounter = new CounterManager(client.db, item => $"counters/likes/{item}", new CounterTransactionAtomic(), "count", 4);
        followersCounter = new CounterManager(client.db, user => $"counters/followers/{user}", new CounterTransactionAtomic(), "count", 4);
        // The player id is passed as a delegate and so is read when the manager asks for it.
        // Requests and friends lie under the user they belong to, so one friendship is two
        // documents, one below each player.
        friends = new FriendsManager(client.db, () => client.playerId, user => $"friendRequests/{user}", user => $"friends/{user}", m_caches.path);
        // The like document lies under the player who likes, as likes/{player}/song, while the
        // total comes from likesCounter. The manager gets the same counter instance that the cases
        // use directly, so both work on the same paths. client.operations may be null, as the
        // dereferences with "!" in the cases show.
        likes = new LikesManager(client.db, item => $"likes/{client.playerId}/{item}", likesCounter, user => $"counters/likesGiven/{user}",
            () => client.playerId, client.operations);
        // A follow has two sides: followers/{user} for the one followed and following/{user} for
        // the one who follows. Each side has its own count, and only the followers' count goes
        // through a CounterManager.
        follows = new FollowsManager(client.db, user => $"followers/{user}", followersCounter, user => $"following/{user}",
            user => $"counters/followingCount/{user}", () => client.playerId, client.operations);
        creators = NewCreators();
        content = new UserGeneratedContentManager<UserGeneratedContentData>(client.db, "content");
    }

    public Client client { get; }

    public string id => client.playerId;

    public CounterManager likesCounter { get; }

    public CounterManager followersCounter { get; }

    public FriendsManager friends { get; }

    public LikesManager likes { get; }

    public FollowsManager follows { get; }

    public ContentCreatorManager creators { get; }

    public UserGeneratedContentManager<UserGeneratedContentData> content { get; }

    /// <summary>Another front to the player's creator account, with caches of its own.</summary>
    public ContentCreatorManager NewCreators() => new ContentCreatorManager(client.db, "creatorOwners", "creators", serverOperations: client.operations);

    /// <summary>
    /// Makes the given number of players for one case. Task.WhenAll keeps the order of its tasks,
    /// so p[0] and p[1] stay the same players throughout a case.
    /// </summary>
    public static async Task<Social[]> PlayersAsync(BackEnd backEnd, int count)
    {
        // Asked for once per call and given to each client. Calling it per client would put the
        // players under different versions, and they could not be expected to meet.
        string version = BackEnd.NewVersion();
        Client[] clients = await Task.WhenAll(Enumerable.Range(0, count).Select(_ => backEnd.NewClientAsync(version)));
        return clients.Select(client => new Social(client)).ToArray();
    }

    /// <summary>
    /// Runs one call that yields a value and returns that value. Callers must write T out, as in
    /// Ok&lt;long&gt;, because untyped lambda parameters give the compiler nothing to infer it
    /// from; without it the overload for calls with no result is chosen.
    /// </summary>
    public T Ok<T>(Action<Action<T>, Action<string>> start) => Pump.Run(client.queue, start).Ok;

    /// <summary>
    /// C# does not accept a bare property read as a statement, so ToString is there to make the
    /// read of Ok happen. Its text is dropped.
    /// </summary>
    public void Ok(Action<Action, Action<string>> start) => Pump.Run(client.queue, start).Ok.ToString();

    /// <summary>
    /// Returns the error text for a call expected to fail. If the call succeeds there is no such
    /// text, and the comparison with the expected message fails the case.
    /// </summary>
    public string? Error(Action<Action, Action<string>> start) => Pump.Run(client.queue, start).Error;

    /// <summary>
    /// Returns the whole outcome. It serves calls that yield a value but are expected to fail,
    /// since Error accepts only calls with no result.
    /// </summary>
    public Outcome<T> Try<T>(Action<Action<T>, Action<string>> start) => Pump.Run(client.queue, start);

    public void Dispose() => m_caches.Dispose();
}

/// <summary>The modules' own rules, run against the embedded file and against the game server in front of PostgreSQL.</summary>
public static class ModuleCases
{
    /// <summary>
    /// The key is both the test's displayed argument and the lookup key in Run. These are indexer
    /// assignments, so a second case under an existing name would silently replace the first
    /// instead of throwing.
    /// </summary>
    private static readonly Dictionary<string, Func<BackEnd, Task>> s_cases = new Dictionary<string, Func<BackEnd, Task>>
    {
        ["a friend request shows on both sides, and accepting makes friends of both after the completion"] = async backEnd =>
        {
            Social[] p = await Social.PlayersAsync(backEnd, 2);
            Social a = p[0], b = p[1];
            a.Ok((done, error) => a.friends.SendFriendRequest(b.id, done, error));
            // One request is stored as two views: A must see B's id with Sent, and B must see A's
            // id with Received.
            FriendRequestData sent = Assert.Single(a.Ok<List<FriendRequestData>>((done, error) => a.friends.QueryFriendRequests(null, null, done, error)));
            FriendRequestData received = Assert.Single(b.Ok<List<FriendRequestData>>((done, error) => b.friends.QueryFriendRequests(null, null, done, error)));
            Assert.Equal((b.id, FriendRequestData.Status.Sent), (sent.otherUserID, sent.status));
            Assert.Equal((a.id, FriendRequestData.Status.Received), (received.otherUserID, received.status));
            Assert.True(received.timestamp > 0);

            // Completion and event append to the same list, so their order can be compared
            // afterwards.
            List<string> order = new List<string>();
            b.friends.OnFriendRequestAccepted += friend => order.Add("event " + friend.otherUserID);
            // The entry is added before done is called, so it is in the list when Ok returns. The
            // check that follows directly also requires the event to have been raised by then, and
            // after the completion.
            b.Ok((done, error) => b.friends.AcceptFriendRequest(received, () => { order.Add("complete"); done(); }, error));
            Assert.Equal(new[] { "complete", "event " + a.id }, order);
            Assert.Equal(a.id, Assert.Single(b.Ok<List<FriendData>>((done, error) => b.friends.QueryFriends(null, null, done, error))).otherUserID);
            Assert.Equal(b.id, Assert.Single(a.Ok<List<FriendData>>((done, error) => a.friends.QueryFriends(null, null, done, error))).otherUserID);
            // B already queried requests before accepting, so an empty list here also shows that
            // B's manager did not keep serving the earlier answer.
            Assert.Empty(b.Ok<List<FriendRequestData>>((done, error) => b.friends.QueryFriendRequests(null, null, done, error)));
        },

        ["accepting or adding without a received request writes nothing"] = async backEnd =>
        {
            Social[] p = await Social.PlayersAsync(backEnd, 2);
            Social a = p[0], b = p[1];
            // A makes up a Received request that B never sent. The manager has to look for the
            // stored request and not believe the object it is handed.
            Assert.Equal(FriendsManager.c_noFriendRequest,
                a.Error((done, error) => a.friends.AcceptFriendRequest(new FriendRequestData(b.id, FriendRequestData.Status.Received), done, error)));
            // Now a request does exist between the two, but for A it is one that was sent.
            // AddFriend needs one received, so A cannot complete their own request.
            a.Ok((done, error) => a.friends.SendFriendRequest(b.id, done, error));
            Assert.Equal(FriendsManager.c_noFriendRequest, a.Error((done, error) => a.friends.AddFriend(b.id, done, error)));
            Assert.Empty(a.Ok<List<FriendData>>((done, error) => a.friends.QueryFriends(null, null, done, error)));
            Assert.Empty(b.Ok<List<FriendData>>((done, error) => b.friends.QueryFriends(null, null, done, error)));
            Assert.Equal(FriendsManager.c_cannotBefriendYourself, a.Error((done, error) => a.friends.SendFriendRequest(a.id, done, error)));
        },

        ["a player cannot forge a request received nor write a friendship without one"] = async backEnd =>
        {
            // Without enforced rules nothing refuses a direct write, so the case ends here and
            // passes without checking anything.
            if (!backEnd.enforcesRules)
            {
                return;
            }
            Social[] p = await Social.PlayersAsync(backEnd, 2);
            Social a = p[0], b = p[1];
            // The serialized form is written straight to the database, going around
            // FriendsManager, so that only the server's rules can stop it.
            Dictionary<string, object?> forged = (Dictionary<string, object?>)new FriendRequestData(b.id, FriendRequestData.Status.Received).Serialize()!;
            Assert.StartsWith("permission denied",
                a.Error((done, error) => a.client.db.SetValueAsync(forged, a.friends.GetFriendRequestDocumentPath(a.id, b.id), done, error)), StringComparison.Ordinal);
            // Writes both halves of a friendship in one update, with no request behind it. This is
            // reported as conditions that do not hold, not as "permission denied", so the two
            // refusals need different expected texts.
            Assert.Equal(DocumentStoreStrategy.c_conditionsDoNotHold, a.Error((done, error) => a.client.db.UpdateChildrenAsync(new Dictionary<string, object?>
            {
                [a.friends.GetFriendsDocumentPath(a.id, b.id)] = new FriendData(b.id).Serialize(),
                [a.friends.GetFriendsDocumentPath(b.id, a.id)] = new FriendData(a.id).Serialize(),
            }, done, error)));
            Assert.Empty(b.Ok<List<FriendData>>((done, error) => b.friends.QueryFriends(null, null, done, error)));
        },

        ["two players who ask each other at once end as friends"] = async backEnd =>
        {
            Social[] p = await Social.PlayersAsync(backEnd, 2);
            Social a = p[0], b = p[1];
            int done = 0;
            // Both requests are started before either queue is pumped. Going through Ok would
            // finish the first before the second began, and the two would no longer cross.
            a.friends.SendFriendRequest(b.id, () => done++, error => throw new InvalidOperationException(error));
            b.friends.SendFriendRequest(a.id, () => done++, error => throw new InvalidOperationException(error));
            // Pump.Until is given only A's queue, so the condition updates B's queue itself.
            // Without that B's callback would not be delivered and done would stay at 1.
            Pump.Until(a.client.queue, () => { b.client.queue.Update(); return done == 2; });
            Assert.Equal(b.id, Assert.Single(a.Ok<List<FriendData>>((ok, error) => a.friends.QueryFriends(null, null, ok, error))).otherUserID);
            Assert.Equal(a.id, Assert.Single(b.Ok<List<FriendData>>((ok, error) => b.friends.QueryFriends(null, null, ok, error))).otherUserID);
            // The crossed requests have turned into a friendship, so none may be left over on A's
            // side.
            Assert.Empty(a.Ok<List<FriendRequestData>>((ok, error) => a.friends.QueryFriendRequests(null, null, ok, error)));
        },

        ["friend queries are answered from the cache until a change empties it"] = async backEnd =>
        {
            Social[] p = await Social.PlayersAsync(backEnd, 2);
            Social a = p[0], b = p[1];
            // This first query puts an empty list into A's cache, and the rest of the case depends
            // on it.
            Assert.Empty(a.Ok<List<FriendData>>((done, error) => a.friends.QueryFriends(null, null, done, error)));
            // Changed through another manager with caches of its own: this one's cached empty answer still stands.
            using Social elsewhere = new Social(a.client);
            b.Ok((done, error) => b.friends.SendFriendRequest(a.id, done, error));
            // The second Social uses the same client and so the same queue, which is why a.Ok can
            // pump a call made on elsewhere. The friendship is now stored, but A's first manager
            // has not been told.
            a.Ok((done, error) => elsewhere.friends.AddFriend(b.id, done, error));
            Assert.Empty(a.Ok<List<FriendData>>((done, error) => a.friends.QueryFriends(null, null, done, error)));
            // "someone" is no friend of A. Removing them still completes and still empties this
            // manager's cache, so the next query reads the store and finds B.
            a.Ok((done, error) => a.friends.RemoveFriend(new FriendData("someone"), done, error));
            Assert.Single(a.Ok<List<FriendData>>((done, error) => a.friends.QueryFriends(null, null, done, error)));
        },

        ["liking twice counts once, unliking twice leaves zero, and shards sum over players"] = async backEnd =>
        {
            Social[] p = await Social.PlayersAsync(backEnd, 3);
            int likeEvents = 0;
            // Subscribed before the first like, so that a second event for the repeated like would
            // show as 2.
            p[0].likes.OnLikeCompleteEvent += _ => likeEvents++;
            p[0].Ok((done, error) => p[0].likes.Like("song", done, error));
            p[0].Ok((done, error) => p[0].likes.Like("song", done, error));
            Assert.Equal(1, likeEvents);
            Assert.Equal(1L, p[0].Ok<long>((done, error) => p[0].likes.QueryUserLikesCount(p[0].id, done, error)));
            Assert.True(p[0].Ok<bool>((done, error) => p[0].likes.QueryIsItemLiked("song", done, error)));
            // The other two players like the song as well, which takes the item's total from 1 to
            // 3. The total is then read by the last player, not by the one who liked first.
            foreach (Social other in p.Skip(1))
            {
                other.Ok((done, error) => other.likes.Like("song", done, error));
            }
            Assert.Equal(3L, p[2].Ok<long>((done, error) => p[2].likes.QueryItemLikesCount("song", done, error)));
            // The second unlike finds nothing to undo. The player's own count goes from 1 to 0 and
            // not to -1, and the item's total from 3 to 2 and not to 1.
            p[0].Ok((done, error) => p[0].likes.Unlike("song", done, error));
            p[0].Ok((done, error) => p[0].likes.Unlike("song", done, error));
            Assert.Equal(0L, p[0].Ok<long>((done, error) => p[0].likes.QueryUserLikesCount(p[0].id, done, error)));
            Assert.Equal(2L, p[0].Ok<long>((done, error) => p[0].likes.QueryItemLikesCount("song", done, error)));
            Assert.False(p[0].Ok<bool>((done, error) => p[0].likes.QueryIsItemLiked("song", done, error)));
        },

        ["following changes both documents and both counts once; oneself is refused; nobody is an empty list"] = async backEnd =>
        {
            Social[] p = await Social.PlayersAsync(backEnd, 2);
            Social a = p[0], b = p[1];
            // B has no followers document yet. The query must answer with an empty list and not
            // with an error.
            Assert.Empty(a.Ok<List<string>>((done, error) => a.follows.QueryFollowers(b.id, null, null, done, error)));
            // Unfollowing somebody who was not followed completes without an error and must leave
            // the count at 0, not at -1.
            a.Ok((done, error) => a.follows.Unfollow(b.id, done, error));
            Assert.Equal(0L, a.Ok<long>((done, error) => a.follows.QueryFollowingCount(a.id, done, error)));
            // The repeated follow must not count again: A's following count and B's followers
            // count both stay at 1.
            a.Ok((done, error) => a.follows.Follow(b.id, done, error));
            a.Ok((done, error) => a.follows.Follow(b.id, done, error));
            Assert.Equal(1L, a.Ok<long>((done, error) => a.follows.QueryFollowingCount(a.id, done, error)));
            Assert.Equal(1L, b.Ok<long>((done, error) => b.follows.QueryFollowersCount(b.id, done, error)));
            Assert.Equal(new[] { a.id }, b.Ok<List<string>>((done, error) => b.follows.QueryFollowers(b.id, null, null, done, error)));
            Assert.Equal(new[] { b.id }, a.Ok<List<string>>((done, error) => a.follows.QueryFollowing(a.id, null, null, done, error)));
            Assert.True(a.Ok<bool>((done, error) => a.follows.QueryIsFollowing(b.id, done, error)));
            Assert.Equal(FollowsManager.c_cannotFollowYourself, a.Error((done, error) => a.follows.Follow(a.id, done, error)));
            a.Ok((done, error) => a.follows.Unfollow(b.id, done, error));
            Assert.Equal(0L, a.Ok<long>((done, error) => a.follows.QueryFollowingCount(a.id, done, error)));
            Assert.Equal(0L, b.Ok<long>((done, error) => b.follows.QueryFollowersCount(b.id, done, error)));
            Assert.Empty(b.Ok<List<string>>((done, error) => b.follows.QueryFollowers(b.id, null, null, done, error)));
        },

        ["a second account creation loads the account, and user names are unique ignoring case"] = async backEnd =>
        {
            Social[] p = await Social.PlayersAsync(backEnd, 2);
            Social a = p[0], b = p[1];
            a.Ok((done, error) => a.creators.CreateAccount(a.id, done, error));
            // Kept so that the account loaded later through another manager can be shown to be
            // this one and not a new one.
            string creatorId = a.creators.GetData()!.id!;
            a.Ok((done, error) => a.creators.EditName("Ada", done, error));
            // This manager already holds the account, so it refuses to create another. The fresh
            // manager below holds nothing, and for it the same call succeeds by loading the
            // existing account, name included.
            Assert.Equal(ContentCreatorManager.c_accountAlreadyExists, a.Error((done, error) => a.creators.CreateAccount(a.id, done, error)));
            ContentCreatorManager again = a.NewCreators();
            a.Ok((done, error) => again.CreateAccount(a.id, done, error));
            Assert.Equal((creatorId, "Ada"), (again.GetData()!.id, again.GetData()!.name));

            // A holds "Ada", so B's "ADA" is refused. Once A changes to "Lovelace" the earlier
            // name is free, and B's "ada" is accepted.
            a.Ok((done, error) => a.creators.EditUsername("Ada", done, error));
            b.Ok((done, error) => b.creators.CreateAccount(b.id, done, error));
            Assert.Equal(ContentCreatorManager.c_usernameTaken, b.Error((done, error) => b.creators.EditUsername("ADA", done, error)));
            a.Ok((done, error) => a.creators.EditUsername("Lovelace", done, error));
            b.Ok((done, error) => b.creators.EditUsername("ada", done, error));
            Assert.Equal("ada", b.creators.GetData()!.username);
            if (backEnd.enforcesRules)
            {
                // Another player's creator is not b's to rename.
                Assert.Equal(DocumentStoreStrategy.c_conditionsDoNotHold,
                    b.Error((done, error) => b.client.db.SetValueAsync("Mallory", $"creators/{creatorId}/name", done, error)));
            }
            // A new manager has no account loaded, and editing needs one. The call reports an
            // error instead of throwing.
            Assert.Equal(ContentCreatorManager.c_dataIsNull,
                a.Error((done, error) => a.NewCreators().EditName("x", done, error)));
        },

        ["a submitted piece is stored with its id and status, and approving changes only the status"] = async backEnd =>
        {
            Social[] p = await Social.PlayersAsync(backEnd, 1);
            Social a = p[0];
            // The version is set to 2 so that the checks after submitting and after approving can
            // tell that it was carried along unchanged.
            UserGeneratedContentData piece = new UserGeneratedContentData(a.id) { version = 2 };
            a.Ok((done, error) => a.content.Submit(piece, done, error));
            UserGeneratedContentData read = a.Ok<UserGeneratedContentData>((done, error) => a.content.QueryInstance(piece.id!, done, error));
            Assert.Equal((piece.id, 2, a.id, UserGeneratedContentData.Status.Submitted), (read.id, read.version, read.creatorID, read.status));
            // On the game server approval is reserved for moderators. The same client is refused
            // first and accepted once it has the role, so the role takes effect without a new
            // sign-in.
            if (backEnd is GameServerBackEnd server)
            {
                Assert.StartsWith("permission denied", a.Error((done, error) => a.content.Approve(piece.id!, done, error)), StringComparison.Ordinal);
                Assert.True(await server.AssignRoleAsync(a.id, "moderator"));
            }
            a.Ok((done, error) => a.content.Approve(piece.id!, done, error));
            UserGeneratedContentData approved = Assert.Single(a.Ok<List<UserGeneratedContentData>>((done, error) => a.content.QueryInstances(null, null, done, error)));
            Assert.Equal((piece.id, 2, UserGeneratedContentData.Status.Approved), (approved.id, approved.version, approved.status));
        },

        ["a count is the sum of its shards, and editing it leaves one shard"] = async backEnd =>
        {
            if (backEnd.enforcesRules)
            {
                // Players change no count there (below); the server's operations do.
                return;
            }
            Social[] p = await Social.PlayersAsync(backEnd, 1);
            Social a = p[0];
            // A counter that was never written reads as 0, not as an error.
            Assert.Equal(0L, a.Ok<long>((done, error) => a.likesCounter.QueryCount("tune", done, error)));
            // Eleven increments and one decrement make 10, whichever shards they land in, because
            // the query adds the shards up.
            for (int i = 0; i < 11; i++)
            {
                a.Ok((done, error) => a.likesCounter.IncrementCount("tune", done, error));
            }
            a.Ok((done, error) => a.likesCounter.DecrementCount("tune", done, error));
            Assert.Equal(10L, a.Ok<long>((done, error) => a.likesCounter.QueryCount("tune", done, error)));
            a.Ok((done, error) => a.likesCounter.EditCount("tune", 20, done, error));
            // Reads the shard documents directly, since QueryCount would show only the sum. After
            // the edit exactly one may remain and it must hold all 20; a leftover shard would be
            // added to later totals.
            IDictionary<string, object?> shards = a.Ok<IDictionary<string, object?>>((done, error) =>
                a.client.db.Query(a.likesCounter.GetCountCollectionPath("tune"), null, null, done, error));
            Assert.Equal(20L, ((IDictionary<string, object?>)Assert.Single(shards).Value!).GetLong("count", 0));
        },

        ["players change no count, like, follow or user name directly: the server refuses and nothing is written"] = async backEnd =>
        {
            if (!backEnd.enforcesRules)
            {
                return;
            }
            Social[] p = await Social.PlayersAsync(backEnd, 2);
            Social a = p[0], b = p[1];
            ServerDatabaseManager db = a.client.db;
            string likePath = $"likes/{a.id}/song";
            // Each entry is a write that goes around the like, follow or creator operations. The
            // batch pairs a like with its increment, as a proper like would, and must be refused
            // all the same, because counts and likes are the server's to write.
            Action<Action, Action<string>>[] direct =
            {
                (done, error) => db.IncrementValueAsync(a.likesCounter.GetShardCountPath("song", 0), 1, done, error),
                (done, error) => a.likesCounter.EditCount("song", 20, done, error),
                (done, error) => db.CommitAsync(new ServerDatabaseBatch().RequireAbsent(likePath).Set(likePath, new LikeData(true).Serialize())
                    .Increment(a.likesCounter.GetShardCountPath("song", 0), 1), _ => done(), error),
                (done, error) => db.SetValueAsync(new LikeData(true).Serialize(), likePath, done, error),
                (done, error) => db.SetValueAsync(new FollowData(true).Serialize(), a.follows.GetFollowerDocumentPath(b.id, a.id), done, error),
                (done, error) => db.SetValueAsync(new FollowData(true).Serialize(), a.follows.GetFollowingDocumentPath(a.id, b.id), done, error),
                (done, error) => db.IncrementValueAsync(a.likes.GetUserTotalLikesPath(a.id), 1, done, error),
                (done, error) => db.SetValueAsync("someone", "creatorsUsernames/ada", done, error),
            };
            foreach (Action<Action, Action<string>> write in direct)
            {
                Assert.StartsWith("permission denied", a.Error(write), StringComparison.Ordinal);
            }
            // A refusal alone does not prove that nothing was stored, so the likes, the followers
            // and both like counts are read back and must be untouched.
            Assert.Equal(0L, b.Ok<long>((done, error) => b.likes.QueryItemLikesCount("song", done, error)));
            Assert.False(a.Ok<bool>((done, error) => a.likes.QueryIsItemLiked("song", done, error)));
            Assert.Empty(b.Ok<List<string>>((done, error) => b.follows.QueryFollowers(b.id, null, null, done, error)));
            Assert.Equal(0L, a.Ok<long>((done, error) => a.likes.QueryUserLikesCount(a.id, done, error)));
        },

        ["a player likes and follows only as themselves, in shards the server keeps"] = async backEnd =>
        {
            // Tests for the game server itself and not for enforcesRules, because the case calls
            // that server's operations by name with fields it makes up.
            if (backEnd is not GameServerBackEnd)
            {
                return;
            }
            Social[] p = await Social.PlayersAsync(backEnd, 2);
            Social a = p[0], b = p[1];
            string likeOfB = $"likes/{b.id}/song";
            Assert.StartsWith("permission denied", a.Error((done, error) => a.client.db.SetValueAsync(new LikeData(true).Serialize(), likeOfB, done, error)),
                StringComparison.Ordinal);
            // The operation takes the player from the session: a field naming someone else changes nothing.
            Dictionary<string, object?> asB = new()
            {
                ["version"] = a.client.db.apiVersion, ["id"] = "song", ["on"] = true, ["shard"] = 0L, ["playerId"] = b.id, ["me"] = b.id,
            };
            // Run by A with B named in two fields. The like must land on A, so A's count of likes
            // given is 1 and B's is 0.
            a.Ok<IDictionary<string, object?>>((done, error) => a.client.operations!.Run(ServerOperationNames.c_likesSwitch, asB, done, error));
            Assert.False(b.Ok<bool>((done, error) => b.likes.QueryIsItemLiked("song", done, error)));
            Assert.True(a.Ok<bool>((done, error) => a.likes.QueryIsItemLiked("song", done, error)));
            Assert.Equal((1L, 0L), (a.Ok<long>((done, error) => a.likes.QueryUserLikesCount(a.id, done, error)),
                b.Ok<long>((done, error) => b.likes.QueryUserLikesCount(b.id, done, error))));
            Assert.Equal(1L, b.Ok<long>((done, error) => b.likes.QueryItemLikesCount("song", done, error)));

            // Copies the earlier fields and replaces two of them. Callers choose the shard, so a
            // number out of range has to be refused; otherwise a request could create shards at
            // will.
            Dictionary<string, object?> farShard = new(asB) { ["id"] = "tune", ["shard"] = 100000L };
            Assert.Contains("invalid shard",
                a.Try<IDictionary<string, object?>>((done, error) => a.client.operations!.Run(ServerOperationNames.c_likesSwitch, farShard, done, error)).Error,
                StringComparison.Ordinal);
            // The id is A's own while playerId still names B. If the server believed that field,
            // this would be B following A and would be allowed; the refusal shows that the session
            // decides.
            Dictionary<string, object?> self = new(asB) { ["id"] = a.id };
            Assert.Equal(FollowsManager.c_cannotFollowYourself,
                a.Try<IDictionary<string, object?>>((done, error) => a.client.operations!.Run(ServerOperationNames.c_followsSwitch, self, done, error)).Error);
            // The id becomes part of a document path, so one holding ".." and slashes must be
            // refused before it can point into another collection.
            Dictionary<string, object?> escape = new(asB) { ["id"] = "../users/x" };
            Assert.Contains("invalid",
                a.Try<IDictionary<string, object?>>((done, error) => a.client.operations!.Run(ServerOperationNames.c_followsSwitch, escape, done, error)).Error,
                StringComparison.Ordinal);
        },

        ["a user name's reservation is its owner's: another player can neither take nor free it"] = async backEnd =>
        {
            Social[] p = await Social.PlayersAsync(backEnd, 2);
            Social a = p[0], b = p[1];
            a.Ok((done, error) => a.creators.CreateAccount(a.id, done, error));
            b.Ok((done, error) => b.creators.CreateAccount(b.id, done, error));
            a.Ok((done, error) => a.creators.EditUsername("Ada", done, error));
            // B tries three direct writes: removing A's reservation, pointing it at B's own
            // creator, and setting B's username field without holding the reservation. Each must
            // be refused.
            if (backEnd.enforcesRules)
            {
                Assert.StartsWith("permission denied", b.Error((done, error) => b.client.db.RemoveValue("creatorsUsernames/ada", done, error)), StringComparison.Ordinal);
                Assert.StartsWith("permission denied",
                    b.Error((done, error) => b.client.db.SetValueAsync(b.creators.GetData()!.id, "creatorsUsernames/ada", done, error)), StringComparison.Ordinal);
                Assert.StartsWith("permission denied",
                    b.Error((done, error) => b.client.db.SetValueAsync("ada", $"creators/{b.creators.GetData()!.id}/username", done, error)), StringComparison.Ordinal);
            }
            Assert.Equal(ContentCreatorManager.c_usernameTaken, b.Error((done, error) => b.creators.EditUsername("ada", done, error)));
            // The reservation's key is the name in lower case, so "Ada" lies at
            // creatorsUsernames/ada, and its value is the id of the creator who holds it.
            Assert.Equal(a.creators.GetData()!.id, a.Ok<string>((done, error) => a.client.db.GetValueAsync("creatorsUsernames/ada", done, error)));

            // A front whose copy of the account is stale still frees the name the account really holds.
            ContentCreatorManager stale = a.NewCreators();
            // Loaded before the rename below, so this copy still says "Ada" while the account goes
            // on to hold "Lovelace".
            a.Ok((done, error) => stale.Load(a.id, done, error));
            a.Ok((done, error) => a.creators.EditUsername("Lovelace", done, error));
            if (backEnd.enforcesRules)
            {
                a.Ok((done, error) => stale.EditUsername("Countess", done, error));
                // The stale manager's rename to "Countess" must have freed "lovelace", the stored
                // name. Freeing only the "Ada" it remembers would leave "lovelace" reserved with
                // no holder.
                Assert.Equal(ServerDatabaseManager.c_valueDoesNotExist,
                    a.Try<string>((done, error) => a.client.db.GetValueAsync("creatorsUsernames/lovelace", done, error)).Error);
            }
            // "Ada" became free with A's rename to "Lovelace", so B can take it on either kind of
            // back end.
            b.Ok((done, error) => b.creators.EditUsername("Ada", done, error));
        },
    };

    /// <summary>
    /// Only the names go to xUnit, because they are plain strings and give each case a test of its
    /// own; Run finds the delegate again by name. An unknown name throws KeyNotFoundException.
    /// </summary>
    public static TheoryData<string> Names => CaseTable.NamesOf(s_cases);

    public static Task Run(BackEnd backEnd, string name) => s_cases[name](backEnd);
}

/// <summary>
/// The class fixture gives all cases here one back end. They stay apart because each asks
/// PlayersAsync for players under a version of its own.
/// </summary>
public sealed class SqliteModules(SqliteBackEnd backEnd) : IClassFixture<SqliteBackEnd>
{
    [Theory]
    [MemberData(nameof(ModuleCases.Names), MemberType = typeof(ModuleCases))]
    public Task Case(string name) => ModuleCases.Run(backEnd, name);
}

/// <summary>
/// Same table and same sharing as above, but under PostgresTheory, because the game server keeps
/// its data in PostgreSQL.
/// </summary>
public sealed class GameServerModules(GameServerBackEnd backEnd) : IClassFixture<GameServerBackEnd>
{
    [PostgresTheory]
    [MemberData(nameof(ModuleCases.Names), MemberType = typeof(ModuleCases))]
    public Task Case(string name) => ModuleCases.Run(backEnd, name);
}
