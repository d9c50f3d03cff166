/*
 * Exercises the path from searching for an opponent to a loaded match. Tests of pairing, room
 * closing and loading run embedded clients against one in-memory RoomHub, where requests and
 * answers move on as Pump or MatchSimulation updates the clients. Tests of the search itself use
 * RecordingManager instead, which logs requests and holds the join and create callbacks until the
 * test fires them. Time passes only through the deltas given to Update, so timeouts and retries
 * need no real waiting.
 */
using System;
using System.Collections.Generic;
using Korvel.Framework;
using Xunit;

namespace Framework.Core.Tests.Progression;

public sealed class MatchmakingTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so rooms from one test are not
    /// visible in another.
    /// </summary>
    private readonly RoomHub m_hub = new(new InMemoryRoomQueue());

    [Fact]
    public void TwoHundredPlayersWhoAllSearchAtOnceEndInOneHundredPairs()
    {
        var clients = new List<RoomClient>();
        for (int i = 0; i < 200; i++)
        {
            clients.Add(new EmbeddedMultiplayerManager(m_hub, "p" + i));
        }

        // Ratings run from 1000 to 1081 in steps of 9, with twenty players on each. At 0.02 s a
        // frame, the 0.05 s retry time is reached on the third frame.
        var simulation = new MatchSimulation(clients, i => 1000 + (i % 10 * 9), 0.05f);
        simulation.Start();

        // Run returns -1 when the frame budget is spent before all players are prepared; otherwise
        // it returns the frame number.
        Assert.NotEqual(-1, simulation.Run(2000, 0.02f));
        Assert.Empty(simulation.errors);
        Dictionary<string, int> rooms = simulation.PlayersPerRoom();
        Assert.Equal(100, rooms.Count);
        Assert.All(rooms.Values, count => Assert.Equal(2, count));
        // Completions are counted per callback, so a player whose search completed twice would
        // push this above 200.
        Assert.Equal(200, simulation.completions);
    }

    [Fact]
    public void TheSearchWidensOnEachAttemptThenAsksForARoomOfItsOwn()
    {
        var recorder = new RecordingManager();
        var matchmaker = new MultiplayerMatchmaker(recorder, "ana", 1000, false);
        var events = new List<string>();
        // Set before Start, so the search goes straight to joining; Connect here only logs the
        // call and never answers it.
        recorder.isConnected = true;

        matchmaker.Start(() => events.Add("complete"), events.Add, () => events.Add("created"));
        recorder.FailJoin();
        Step(matchmaker, 5f);
        recorder.FailJoin();
        Step(matchmaker, 5f);
        // The third failure leads to the create request without another Step, unlike the first
        // two, which are followed by a wait before the next join.
        recorder.FailJoin();
        recorder.SucceedCreate();

        // The window grows by 30 on both sides per attempt: 1000 ± 30, ± 60, ± 90.
        Assert.Equal(new[] { "join 970..1030", "join 940..1060", "join 910..1090", "create 1000" }, recorder.calls);
        // The error callback also adds to this list, so the exact match proves that the failed
        // joins were not reported to the caller.
        Assert.Equal(new[] { "created", "complete" }, events);
        Assert.Equal(1000, recorder.me.GetProperties()["elo"]);
    }

    [Fact]
    public void ACancelStopsTheRetriesAndARoomReachedAfterItIsLeft()
    {
        var recorder = new RecordingManager { isConnected = true };
        var matchmaker = new MultiplayerMatchmaker(recorder, "ana", 1000, false);
        int completes = 0;
        // Success and failure raise the same counter, so a final 0 means neither callback ran.
        matchmaker.Start(() => completes++, _ => completes++, null);
        recorder.FailJoin();

        matchmaker.Cancel(() => { }, _ => { });
        // A full minute passes, far more than the 5 s that brought on a retry in the widening
        // test, and no second join may appear.
        Step(matchmaker, 60f);
        Assert.Equal(new[] { "join 970..1030", "leave" }, recorder.calls);

        matchmaker.Start(() => completes++, _ => completes++, null);
        // This time the cancel comes while the join is still unanswered, and the success arrives
        // afterwards.
        matchmaker.Cancel(() => { }, _ => { });
        recorder.SucceedJoin();

        Assert.Equal(0, completes);
        Assert.Equal("leave", recorder.calls[^1]);
    }

    [Fact]
    public void APreparedRoomIsClosedByTheMasterOrByTheNextOneWhenTheMasterLeaves()
    {
        var ana = new EmbeddedMultiplayerManager(m_hub, "ana");
        var bo = new EmbeddedMultiplayerManager(m_hub, "bo");
        var cy = new EmbeddedMultiplayerManager(m_hub, "cy");
        var dee = new EmbeddedMultiplayerManager(m_hub, "dee");
        // The room has four seats while the preparer below waits for two players, so a refused
        // join later on cannot be blamed on a lack of seats.
        ana.CreateRoom(4, () => { }, _ => { });
        Pump(ana);
        string roomId = ana.room.roomId!;
        int prepared = 0;
        // The preparer starts inside the join callback, when bo is already in the room.
        bo.JoinRoom(roomId, () => new MultiplayerMatchPreparer(bo, 2, false).Start(() => prepared++), _ => { });
        Pump(ana, bo);
        cy.JoinRoom(roomId, () => { }, _ => { });
        Pump(ana, bo, cy);
        // Three players are present, enough for a match of two, but bo is not the master and ana
        // runs no preparer, so nothing closes the room.
        Assert.Equal(0, prepared);

        // The master, who never prepared the match, leaves: the new master closes the full room.
        ana.LeaveRoom(() => { }, _ => { });
        Pump(ana, bo, cy);
        Assert.True(bo.IsMaster());
        Assert.Equal(1, prepared);
        Assert.False(bo.room.isOpen);

        // Starts as true because only the error callback changes it; the pump must deliver the
        // refusal before the assert.
        bool joined = true;
        dee.JoinRoom(roomId, () => { }, _ => joined = false);
        Pump(ana, bo, cy, dee);
        Assert.False(joined);
    }

    [Fact]
    public void LoadingEndsOnceWhenEveryoneIsReadyAndTheTimeOutDoesNotEndItAgain()
    {
        var ana = new EmbeddedMultiplayerManager(m_hub, "ana");
        var bo = new EmbeddedMultiplayerManager(m_hub, "bo");
        ana.CreatePVPRoom(1000, () => { }, _ => { });
        Pump(ana, bo);
        bo.CreatePVPRoom(1010, () => { }, _ => { });
        Pump(ana, bo);
        // The second request, 10 rating points away, lands in the room that the first one opened
        // instead of making another.
        Assert.Equal(ana.room.roomId, bo.room.roomId);

        var outcomes = new List<string>();
        var anaLoader = new MultiplayerMatchLoader(ana, 10f);
        var boLoader = new MultiplayerMatchLoader(bo, 10f);
        anaLoader.Start(() => outcomes.Add("ana loaded"), () => outcomes.Add("ana timed out"));
        boLoader.Start(() => outcomes.Add("bo loaded"), () => outcomes.Add("bo timed out"));
        anaLoader.MarkMeReady();
        Pump(ana, bo);
        // Until this call only ana is ready, and both loaders need both players.
        boLoader.MarkMeReady();
        Pump(ana, bo);
        // Runs 20 s against a 10 s limit, so a timeout still armed after loading would add an
        // entry.
        for (int i = 0; i < 20; i++)
        {
            anaLoader.Update(1f);
            boLoader.Update(1f);
        }

        // The order in which the two clients finish is not part of the check, so the entries are
        // sorted first.
        outcomes.Sort(StringComparer.Ordinal);
        Assert.Equal(new[] { "ana loaded", "bo loaded" }, outcomes);
    }

    [Fact]
    public void APlayerWhoIsNotReadyTimesOutOnce()
    {
        var ana = new EmbeddedMultiplayerManager(m_hub, "ana");
        ana.CreateRoom(2, () => { }, _ => { });
        Pump(ana);
        var outcomes = new List<string>();
        var loader = new MultiplayerMatchLoader(ana, 10f);
        loader.Start(() => outcomes.Add("loaded"), () => outcomes.Add("timed out"));

        // Covers 15 s in half-second steps. The loader goes on being updated for 5 s after its
        // limit, which would reveal a repeated timeout.
        for (int i = 0; i < 30; i++)
        {
            loader.Update(0.5f);
        }

        Assert.Equal(new[] { "timed out" }, outcomes);
    }

    /// <summary>
    /// Advances in half-second slices, as frames would, so 5 s makes ten updates. 0.5 is exact in
    /// binary, so the sum does not drift.
    /// </summary>
    private static void Step(MultiplayerMatchmaker matchmaker, float seconds)
    {
        for (float t = 0f; t < seconds; t += 0.5f)
        {
            matchmaker.Update(0.5f);
        }
    }

    /// <summary>
    /// Gives the clients one update each, in the order passed; a client left out does not process
    /// its answers.
    /// </summary>
    private static void Pump(params RoomClient[] clients)
    {
        foreach (RoomClient client in clients)
        {
            client.Update();
        }
    }

    /// <summary>A back end that records each request and answers when the test says.</summary>
    private sealed class RecordingManager : IMultiplayerManager
    {
        /// <summary>
        /// Only the latest request's callbacks are kept. Answering before any request was made
        /// throws, as the field is still null.
        /// </summary>
        private Action? m_joinComplete;
        private Action<string>? m_joinError;
        private Action? m_createComplete;

        public readonly List<string> calls = new();
        public bool isConnected;
        public readonly Me me = new();

        public void FailJoin() => m_joinError!("none");

        public void SucceedJoin() => m_joinComplete!();

        public void SucceedCreate() => m_createComplete!();

        public void SetName(string name)
        {
        }

        public bool IsMaster() => false;

        public bool IsConnected() => isConnected;

        public void Connect(Action completeCallback, Action<string> errorCallback) => calls.Add("connect");

        public void Disconnect(Action completeCallback, Action<string> errorCallback) => completeCallback();

        public void ReconnectAndRejoin(Action completeCallback, Action<string> errorCallback) => completeCallback();

        public void StartListeningForConnectionChanges(Action connectedCallback, Action disconnectedCallback)
        {
        }

        public void StopListeningForConnectionChanges()
        {
        }

        public void CreateRoom(int maxPlayers, Action completeCallback, Action<string> errorCallback) => completeCallback();

        public void JoinRoom(string roomID, Action completeCallback, Action<string> errorCallback) => completeCallback();

        public void CloseRoom()
        {
        }

        /// <summary>
        /// Answers at once, unlike the join and create requests for rated rooms, so a cancel can
        /// finish within its own call.
        /// </summary>
        public void LeaveRoom(Action completeCallback, Action<string> errorCallback)
        {
            calls.Add("leave");
            completeCallback();
        }

        public IReadOnlyList<NetworkedPlayer> GetRoomPlayers() => new NetworkedPlayer[] { me };

        public void AddRoomProperties(IReadOnlyDictionary<string, object?> properties)
        {
        }

        public IReadOnlyDictionary<string, object?> GetRoomProperties() => new Dictionary<string, object?>();

        public void StartListeningForRoomChanges(
            Action<NetworkedPlayer> playerEnteredCallback,
            Action<NetworkedPlayer> playerExitedCallback,
            Action<NetworkedPlayer, IReadOnlyDictionary<string, object?>> playerPropertiesChangedCallback,
            Action<IReadOnlyDictionary<string, object?>> roomPropertiesChangedCallback,
            Action<NetworkedPlayer> masterClientSwitchedCallback)
        {
        }

        public void StopListeningForRoomChanges()
        {
        }

        public void CreatePVPRoom(int elo, Action completeCallback, Action<string> errorCallback)
        {
            calls.Add("create " + elo);
            m_createComplete = completeCallback;
        }

        public void JoinPVPRoom(int minElo, int maxElo, Action completeCallback, Action<string> errorCallback)
        {
            calls.Add($"join {minElo}..{maxElo}");
            m_joinComplete = completeCallback;
            m_joinError = errorCallback;
        }

        public void AddMyDataController()
        {
        }

        public sealed class Me : NetworkedPlayer
        {
            private readonly Dictionary<string, object?> m_properties = new();

            public Me()
                : base("me", "me")
            {
            }

            public override bool IsMe() => true;

            public override IReadOnlyDictionary<string, object?> GetProperties() => m_properties;

            public override void SetProperty(string key, object? value) => m_properties[key] = value;
        }
    }
}
