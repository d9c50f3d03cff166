/*
 * Lets two simulated players befriend each other and like one item, both working on the same
 * SQLite store. A button press goes through Call, which counts the request as in flight and hands
 * it to a manager; the answer waits in the callback queue until Update pumps it. A successful
 * write logs a line and runs RefreshAll, which asks again for both players' data and the item's
 * count, so the panels show what the store answered and not a local guess. Build must finish its
 * setup before the first RefreshAll.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text.Json.Nodes;
using Engine;
using Korvel.Backends.Sqlite;
using Korvel.Framework;

namespace Gallery.Pages;

/// <summary>
/// Online data on the embedded back end: two players on one SQLite file befriend each other and like a piece of
/// art, and every count changes when its answer comes back through the callback queue.
/// </summary>
public sealed class OnlinePage : GalleryPage
{
    private const string c_item = "clover-art";
    private const int c_logLines = 11;

    /// <summary>
    /// Newest line first, with at most c_logLines entries.
    /// </summary>
    private readonly List<string> m_log = new();
    private EmbeddedData? m_data;
    private SqliteDocumentStore? m_store;
    private Player? m_ada;
    private Player? m_bo;
    private LikesManager? m_counts;
    private Text? m_itemLikes;
    private Text? m_logText;
    private long m_itemLikeCount;
    private int m_frame;

    public override string Name => "Online";

    public override string Title => "Friends and likes online";

    public override string Summary => "FriendsManager and LikesManager on SQLite: two players befriend and like, counts land as answers arrive.";

    public override void Build(PageContext context)
    {
        Ui ui = context.Ui;
        m_data = new EmbeddedData(context.Scene, Name);
        m_store = SqliteDocumentStore.InFolder(m_data.Folder);
        // The strategy is given m_data's queue, so the callbacks run inside Pump, within the
        // page's own frame. That is why they can change labels and fields without a lock.
        var database = new ServerDatabaseManager(new DocumentStoreStrategy(m_store, m_data.Queue), "1.0");
        // One counter for both players, keyed by the item alone, so their likes add up in one
        // place. The 4 is the number of shards, which the ItemPath label also states in words.
        var likesCounter = new CounterManager(database, item => $"counters/likes/{item}", new CounterTransactionAtomic(), "count", 4);

        Text intro = ui.Label(context.Content, "Intro",
            "Two players share one SQLite file. Each call ends on a pool thread; its answer runs in the frame the page pumps the callback queue.",
            0f, 0f, 1000f, 90f, 28, TextAnchor.UpperLeft, Ui.Muted);
        intro.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // m_data must be set by now, because the Player constructor reads its folder. The two
        // players are given each other's ids, so a request from one is looked for by the other.
        m_ada = new Player(this, database, likesCounter, "ada", "Ada", "bo", "Bo");
        m_bo = new Player(this, database, likesCounter, "bo", "Bo", "ada", "Ada");
        m_ada.Build(context, 0f, 110f);
        m_bo.Build(context, 510f, 110f);
        // Either player's manager would do, since the item's count does not depend on who asks.
        m_counts = m_ada.Likes;

        Ui.Rect(context.Content, "ItemPanel", 0f, 690f, 1000f, 200f, Ui.Panel);
        Image art = Ui.Rect(context.Content, "ItemArt", 30f, 710f, 160f, 160f, Color.White);
        art.Sprite = context.Assets.Sprite("symbols/clover.png");
        art.PreserveAspect = true;
        ui.Title(context.Content, "ItemName", "Lucky clover", 220f, 715f, 500f, 70f, 52);
        Text path = ui.Label(context.Content, "ItemPath", "Its count: counters/likes/" + c_item + ", four shards summed",
            220f, 790f, 520f, 80f, 28, TextAnchor.UpperLeft, Ui.Muted);
        path.HorizontalOverflow = HorizontalWrapMode.Wrap;
        m_itemLikes = ui.Label(context.Content, "ItemLikes", string.Empty, 760f, 710f, 220f, 160f, 56, TextAnchor.MiddleCenter, Ui.Accent);
        m_itemLikes.HorizontalOverflow = HorizontalWrapMode.Wrap;

        ui.Label(context.Content, "LogTitle", "Answers as they arrive", 0f, 920f, 1000f, 60f, 34, color: Ui.Accent);
        m_logText = ui.Label(context.Content, "Log", string.Empty, 0f, 980f, 1000f, 520f, 30, TextAnchor.UpperLeft, Ui.Muted);
        // Last, because the answers write to the labels created above and a refusal writes to the
        // log label.
        RefreshAll();
    }

    public override void Update(float deltaTime)
    {
        // Advanced before the pump, so a log line carries the number of the frame in which its
        // answer ran.
        m_frame++;
        m_data?.Pump();
    }

    public override void ReportState(JsonObject state)
    {
        state["itemLikes"] = m_itemLikeCount;
        // Drops to zero once every call made has been answered, so a reader of the report can wait
        // for that before trusting the other values.
        state["inFlight"] = m_data?.InFlight ?? 0;
        state["ada"] = m_ada?.Report();
        state["bo"] = m_bo?.Report();
    }

    public override void Close()
    {
        // The store is closed before m_data, since its database lies in m_data's folder.
        m_store?.Dispose();
        m_data?.Dispose();
    }

    private void Log(string line)
    {
        // Inserted at the front, so when the twelfth line comes in, the entry removed from the end
        // is the oldest.
        m_log.Insert(0, string.Format(CultureInfo.InvariantCulture, "frame {0}: {1}", m_frame, line));
        if (m_log.Count > c_logLines)
        {
            m_log.RemoveAt(m_log.Count - 1);
        }

        m_logText!.Value = string.Join('\n', m_log);
    }

    // Both players look again after every write, as a screen that refreshes on change would; the friend lists'
    // answer caches are cleared first, since the other player's writes do not reach them.
    private void RefreshAll()
    {
        m_ada!.Refresh();
        m_bo!.Refresh();
        // The item's count belongs to neither player, so it is asked for once, apart from the two
        // refreshes. A count of 1 reads "like"; 0 and 2 read "likes".
        Call<long>((done, error) => m_counts!.QueryItemLikesCount(c_item, done, error), count =>
        {
            m_itemLikeCount = count;
            m_itemLikes!.Value = string.Format(CultureInfo.InvariantCulture, "{0}\nlike{1}", count, count == 1 ? string.Empty : "s");
        });
    }

    /// <summary>
    /// Adapts calls that end without a value to the generic form; the true it passes on is a filler
    /// that the last lambda ignores.
    /// </summary>
    private void Call(Action<Action, Action<string>> call, Action done) =>
        Call<bool>((ok, error) => call(() => ok(true), error), _ => done());

    /// <summary>
    /// Wraps each request so that it is counted exactly once at its start and once at its answer,
    /// whichever way it ends. An error is logged and done is not run, so a refused query leaves the
    /// old value on screen and a refused write causes no refresh.
    /// </summary>
    private void Call<T>(Action<Action<T>, Action<string>> call, Action<T> done)
    {
        // Counted before the call is made, so that even an answer given at once finds its request
        // already counted.
        m_data!.Started();
        call(
            answer =>
            {
                // Counted as answered before done runs, because done may start further calls, as
                // RefreshAll does after a write.
                m_data.Answered();
                done(answer);
            },
            error =>
            {
                m_data.Answered();
                Log("refused: " + error);
            });
    }

    /// <summary>One player's managers, on the shared database under their own id, and their panel.</summary>
    private sealed class Player
    {
        private readonly OnlinePage m_page;
        private readonly string m_id;
        private readonly string m_name;
        private readonly string m_otherId;
        private readonly string m_otherName;
        private readonly FriendsManager m_friends;
        /// <summary>
        /// The whole request is kept and not just a flag, because Befriend has to pass it to
        /// AcceptFriendRequest. Null stands for no request waiting.
        /// </summary>
        private FriendRequestData? m_received;
        private bool m_sent;
        private bool m_isFriend;
        private bool m_liked;
        private long m_likesGiven;
        private Text? m_status;
        private Text? m_likeCaption;
        private Text? m_befriendCaption;

        public Player(OnlinePage page, ServerDatabaseManager database, CounterManager likesCounter, string id, string name, string otherId, string otherName)
        {
            m_page = page;
            m_id = id;
            m_name = name;
            m_otherId = otherId;
            m_otherName = otherName;
            // Each player gets a cache folder of their own, such as "caches-ada"; with a shared
            // one, the two managers could read each other's saved answers.
            string caches = Path.Combine(page.m_data!.Folder, "caches-" + id);
            m_friends = new FriendsManager(database, () => m_id, user => $"friendRequests/{user}", user => $"friends/{user}", caches);
            // For Ada and the clover the like itself lies at likes/ada/clover-art, the item's
            // total at counters/likes/clover-art and her own total at counters/likesGiven/ada. The
            // player id in the first path keeps the two players' likes apart.
            Likes = new LikesManager(database, item => $"likes/{m_id}/{item}", likesCounter, user => $"counters/likesGiven/{user}", () => m_id);
        }

        public LikesManager Likes { get; }

        public void Build(PageContext context, float x, float y)
        {
            Ui ui = context.Ui;
            Ui.Rect(context.Content, m_name + "Panel", x, y, 490f, 560f, Ui.Panel);
            ui.Title(context.Content, m_name + "Name", m_name, x + 30f, y + 20f, 430f, 80f, 60);
            ui.Label(context.Content, m_name + "Id", "player id \"" + m_id + "\"", x + 30f, y + 100f, 430f, 40f, 26, color: Ui.Muted);
            m_status = ui.Label(context.Content, m_name + "Status", string.Empty, x + 30f, y + 150f, 430f, 170f, 32, TextAnchor.UpperLeft);
            m_status.HorizontalOverflow = HorizontalWrapMode.Wrap;
            Button befriend = ui.Button(context.Content, m_name + "Befriend", "Befriend", x + 30f, y + 330f, 430f, 95f, Befriend, 36);
            // Both captions are looked up by child name. If "Caption" is not found the field stays
            // null, and Show leaves that button with the text it was made with.
            m_befriendCaption = befriend.Transform.Find("Caption")?.SceneObject.GetComponent<Text>();
            Button like = ui.Button(context.Content, m_name + "Like", "Like", x + 30f, y + 440f, 430f, 95f, ToggleLike, 36, Ui.Good);
            m_likeCaption = like.Transform.Find("Caption")?.SceneObject.GetComponent<Text>();
            // Gives the panel its starting text from the default values, until the first answers
            // come in.
            Show();
        }

        /// <summary>
        /// Makes four separate queries, each of which sets its own field and redraws. The panel can
        /// thus mix new and old values for a while, until the last answer has arrived.
        /// </summary>
        public void Refresh()
        {
            m_friends.ClearCaches();
            m_page.Call<List<FriendRequestData>>((done, error) => m_friends.QueryFriendRequests(null, null, done, error), requests =>
            {
                // Only a request from the other player with status Received counts here. The
                // player's own outgoing request is in the same list with status Sent and is picked
                // out separately.
                m_received = requests.Find(each => each.otherUserID == m_otherId && each.status == FriendRequestData.Status.Received);
                m_sent = requests.Exists(each => each.otherUserID == m_otherId && each.status == FriendRequestData.Status.Sent);
                Show();
            });
            m_page.Call<List<FriendData>>((done, error) => m_friends.QueryFriends(null, null, done, error), friends =>
            {
                m_isFriend = friends.Exists(each => each.otherUserID == m_otherId);
                Show();
            });
            m_page.Call<bool>((done, error) => Likes.QueryIsItemLiked(c_item, done, error), liked =>
            {
                m_liked = liked;
                Show();
            });
            m_page.Call<long>((done, error) => Likes.QueryUserLikesCount(m_id, done, error), count =>
            {
                m_likesGiven = count;
                Show();
            });
        }

        /// <summary>
        /// Reports the fields as the latest answers left them, without asking the store again.
        /// </summary>
        public JsonObject Report() => new()
        {
            ["friend"] = m_isFriend,
            ["requestSent"] = m_sent,
            ["requestReceived"] = m_received is not null,
            ["liked"] = m_liked,
            ["likesGiven"] = m_likesGiven,
        };

        // With a request from the other player waiting, befriending accepts it; otherwise it sends one.
        private void Befriend()
        {
            // The request is copied to a local, so the call acts on the one present at the press
            // even if a refresh replaces m_received before the answer.
            if (m_received is { } request)
            {
                m_page.Call((done, error) => m_friends.AcceptFriendRequest(request, done, error), () =>
                {
                    m_page.Log(m_name + " accepted " + m_otherName + "'s request");
                    m_page.RefreshAll();
                });
            }
            else
            {
                m_page.Call((done, error) => m_friends.SendFriendRequest(m_otherId, done, error), () =>
                {
                    m_page.Log(m_name + " asked " + m_otherName + " to be friends");
                    m_page.RefreshAll();
                });
            }
        }

        private void ToggleLike()
        {
            // Fixed at the press, so the log line tells what was asked even if m_liked changes
            // before the answer. m_liked itself is not touched here; it changes when the refresh
            // has read the new state back.
            bool like = !m_liked;
            // The cast gives the conditional a delegate type, so that one call can serve both Like
            // and Unlike.
            m_page.Call((done, error) => (like ? (Action<string, Action, Action<string>>)Likes.Like : Likes.Unlike)(c_item, done, error), () =>
            {
                m_page.Log(m_name + (like ? " liked" : " took back the like of") + " the clover");
                m_page.RefreshAll();
            });
        }

        private void Show()
        {
            // Until Build has made the status label there is nothing to draw on.
            if (m_status is null)
            {
                return;
            }

            // The first condition that holds wins: friendship, then a request received, then one
            // sent. If Ada and Bo have each asked the other, both panels say that the other asks,
            // because accepting is what Befriend will do.
            string friendship = m_isFriend ? "Friends with " + m_otherName
                : m_received is not null ? m_otherName + " asks to be friends"
                : m_sent ? "Asked " + m_otherName + ", waiting"
                : "Not friends with " + m_otherName;
            m_status.Value = friendship + "\n" + string.Format(CultureInfo.InvariantCulture, "Likes given: {0}", m_likesGiven)
                + "\n" + (m_liked ? "Likes the clover" : "Has not liked the clover");
            m_status.Color = m_isFriend ? Ui.Good : Ui.TextColor;
            if (m_likeCaption is not null)
            {
                m_likeCaption.Value = m_liked ? "Unlike" : "Like";
            }

            if (m_befriendCaption is not null)
            {
                // Tests in the same order as the status text above, so the caption and the status
                // agree; change both together.
                m_befriendCaption.Value = m_isFriend ? "Friends" : m_received is not null ? "Accept " + m_otherName : m_sent ? "Ask again" : "Befriend " + m_otherName;
            }
        }
    }
}
