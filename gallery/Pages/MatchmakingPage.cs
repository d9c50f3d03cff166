/*
 * Runs eight simulated players against one in-memory room hub and shows who gets paired with whom.
 * Each Seat owns a client, a matchmaker and a match preparer, all created in Join and replaced
 * together when NewPlayers makes a new hub. SearchAll starts the seats' searches, but progress
 * comes from Update, which steps every seat once a frame and then builds the summary from the
 * rooms the seats report. A search that succeeds starts the seat's preparer, and only the
 * preparer's callback marks the seat as prepared.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Korvel.Framework;

namespace Gallery.Pages;

/// <summary>
/// Matchmaking on the embedded room service: simulated players of different ratings search at once, each
/// joins an open room within its rating band or opens one, and a room of two prepares its match.
/// </summary>
public sealed class MatchmakingPage : GalleryPage
{
    /// <summary>
    /// Must not exceed the length of s_names or s_ratings, which Build reads by the same index.
    /// Eight seats make four rows of cards, the last ending at y 1140, just above the summary at
    /// 1180.
    /// </summary>
    private const int c_players = 8;
    private const float c_retrySeconds = 0.5f;

    private static readonly string[] s_names = { "Ada", "Bo", "Cy", "Dee", "Eli", "Fay", "Gus", "Hal" };
    /// <summary>
    /// Paired with s_names by index. The ratings form four pairs, Ada and Cy, Bo and Dee, Eli and
    /// Gus, Fay and Hal, that lie 10 or 20 points apart, while players of different pairs are at
    /// least 200 apart. With the 30-point band the intro text names, each player has just one
    /// possible opponent.
    /// </summary>
    private static readonly int[] s_ratings = { 1000, 1480, 1010, 1500, 1250, 1700, 1260, 1710 };

    private readonly List<Seat> m_seats = new();
    private RoomHub? m_hub;
    private Text? m_summary;
    /// <summary>
    /// Presses of "Everyone searches" since the last NewPlayers, not searches by single players;
    /// zero selects the summary's idle text.
    /// </summary>
    private int m_searches;

    public override string Name => "Matchmaking";

    public override string Title => "Matchmaking";

    public override string Summary => "MultiplayerMatchmaker over EmbeddedMultiplayerManager and RoomHub: players paired by rating.";

    public override void Build(PageContext context)
    {
        Ui ui = context.Ui;
        Text intro = ui.Label(context.Content, "Intro",
            "Eight simulated players on one machine's room service. Each joins an open room within 30 rating points of its own, or opens one and waits.",
            0f, 0f, 1000f, 90f, 28, TextAnchor.UpperLeft, Ui.Muted);
        intro.HorizontalOverflow = HorizontalWrapMode.Wrap;
        ui.Button(context.Content, "SearchAll", "Everyone searches", 0f, 110f, 490f, 100f, SearchAll, 40, Ui.Good);
        ui.Button(context.Content, "NewPlayers", "New players", 510f, 110f, 490f, 100f, NewPlayers, 40, Ui.PanelLight);
        for (int i = 0; i < c_players; i++)
        {
            // Two columns, filled row by row: seat 5 (Fay) gets x 510 and y 240 + 2 * 230 = 700.
            float x = (i % 2) * 510f;
            float y = 240f + ((i / 2) * 230f);
            var seat = new Seat(s_names[i], s_ratings[i]);
            seat.Build(context, x, y);
            m_seats.Add(seat);
        }

        m_summary = ui.Label(context.Content, "Rooms", string.Empty, 0f, 1180f, 1000f, 200f, 34, TextAnchor.UpperLeft, Ui.Accent);
        m_summary.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // Comes after the loop because it joins the seats already in m_seats to the first hub.
        NewPlayers();
    }

    public override void Update(float deltaTime)
    {
        // All seats are stepped before any room is read, so the summary shows one moment for
        // everyone and not a mix of two frames.
        foreach (Seat seat in m_seats)
        {
            seat.Step(deltaTime);
        }

        // Sorting by room id keeps the lines in a steady order from frame to frame; within a room
        // the names follow the seat order.
        var rooms = new SortedDictionary<string, List<string>>(System.StringComparer.Ordinal);
        int prepared = 0;
        foreach (Seat seat in m_seats)
        {
            if (seat.RoomId is { } room)
            {
                if (!rooms.TryGetValue(room, out List<string>? names))
                {
                    rooms[room] = names = new List<string>();
                }

                names.Add(seat.PlayerName);
            }

            prepared += seat.IsPrepared ? 1 : 0;
        }

        var lines = new List<string>();
        foreach (List<string> names in rooms.Values)
        {
            // "Matched" means that two seats report the same room, as in "Ada and Cy: matched".
            // The count of prepared players waits for each seat's preparer, so the two can differ
            // for a while.
            lines.Add(string.Join(" and ", names) + (names.Count == 2 ? ": matched" : ": waiting for an opponent"));
        }

        m_summary!.Value = m_searches == 0 ? "Nobody is searching yet."
            : string.Format(CultureInfo.InvariantCulture, "{0} of {1} players ready to play.  ", prepared, c_players) + string.Join(".  ", lines);
    }

    public override void ReportState(JsonObject state)
    {
        int prepared = 0;
        var rooms = new HashSet<string>(System.StringComparer.Ordinal);
        foreach (Seat seat in m_seats)
        {
            // Counted afresh from the seats and not from the summary, so the report does not
            // depend on Update having run. With everyone paired it gives 8 prepared in 4 rooms.
            prepared += seat.IsPrepared ? 1 : 0;
            if (seat.RoomId is { } room)
            {
                rooms.Add(room);
            }
        }

        state["prepared"] = prepared;
        state["rooms"] = rooms.Count;
        state["searches"] = m_searches;
    }

    public override void Close()
    {
        foreach (Seat seat in m_seats)
        {
            seat.Leave();
        }
    }

    private void SearchAll()
    {
        m_searches++;
        foreach (Seat seat in m_seats)
        {
            seat.Search();
        }
    }

    // A new hub each time: the rooms of earlier searches are gone with it.
    private void NewPlayers()
    {
        // Must come before the new hub: Leave works through the seat's present client, which Join
        // is about to replace. On the first call the seats have no matchmaker yet and Leave does
        // nothing.
        foreach (Seat seat in m_seats)
        {
            seat.Leave();
        }

        m_hub = new RoomHub(new InMemoryRoomQueue());
        m_searches = 0;
        for (int i = 0; i < m_seats.Count; i++)
        {
            // The index makes each id distinct within the hub, "player0" to "player7".
            m_seats[i].Join(m_hub, "player" + i.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>One simulated player: their room client, matchmaker and match preparer, and their card.</summary>
    private sealed class Seat
    {
        private readonly int m_rating;
        private EmbeddedMultiplayerManager? m_client;
        private MultiplayerMatchmaker? m_matchmaker;
        private MultiplayerMatchPreparer? m_preparer;
        private Image? m_card;
        private Text? m_state;
        private string m_status = "Idle";

        public Seat(string name, int rating)
        {
            PlayerName = name;
            m_rating = rating;
        }

        public string PlayerName { get; }

        public bool IsPrepared { get; private set; }

        /// <summary>
        /// Null before Join, and while the client is in no room.
        /// </summary>
        public string? RoomId => m_client?.room.roomId;

        public void Build(PageContext context, float x, float y)
        {
            Ui ui = context.Ui;
            m_card = Ui.Rect(context.Content, PlayerName + "Card", x, y, 490f, 210f, Ui.Panel);
            ui.Title(context.Content, PlayerName + "Name", PlayerName, x + 30f, y + 15f, 250f, 80f, 56);
            ui.Label(context.Content, PlayerName + "Rating", "rating " + m_rating.ToString(CultureInfo.InvariantCulture),
                x + 250f, y + 15f, 210f, 80f, 32, TextAnchor.MiddleRight, Ui.Muted);
            m_state = ui.Label(context.Content, PlayerName + "State", string.Empty, x + 30f, y + 100f, 430f, 90f, 32, TextAnchor.UpperLeft);
            m_state.HorizontalOverflow = HorizontalWrapMode.Wrap;
        }

        /// <summary>
        /// Replaces client, matchmaker and preparer as one set, since the other two are bound to
        /// the client they are given. The preparer's 2 is the room size that the summary also
        /// counts as matched.
        /// </summary>
        public void Join(RoomHub hub, string playerId)
        {
            m_client = new EmbeddedMultiplayerManager(hub, playerId);
            m_matchmaker = new MultiplayerMatchmaker(m_client, PlayerName, m_rating, false,
                MultiplayerMatchmaker.c_defaultEloDeviation, MultiplayerMatchmaker.c_defaultEloKey, c_retrySeconds);
            m_preparer = new MultiplayerMatchPreparer(m_client, 2, false);
            IsPrepared = false;
            Show("Idle", Ui.Panel);
        }

        public void Search()
        {
            // A seat that is searching or already in a room is left alone, so pressing the button
            // again only starts those that are idle or were refused. Join sets the client along
            // with the matchmaker, so the client is not null past the first test.
            if (m_matchmaker is null || m_matchmaker.isSearching || m_client!.room.roomId is not null)
            {
                return;
            }

            Show("Searching", Ui.PanelLight);
            // The first callback hands over to the preparer, and the seat counts as ready only
            // when that one reports in turn. The second shows a refusal, after which Search may
            // start again, and the third tells that the player opened a room and waits.
            m_matchmaker.Start(
                () => m_preparer!.Start(() =>
                {
                    IsPrepared = true;
                    Show("Matched: ready to play", Ui.Hex("#2F6B45"));
                }),
                error => Show("Refused: " + error, Ui.Panel),
                () => Show("Opened a room, waiting", Ui.PanelLight));
        }

        /// <summary>
        /// The client is updated before the matchmaker, so that the matchmaker works with the
        /// client's state of this frame. The attempt number shows only while searching without a
        /// room; otherwise the text from the last Show is put back.
        /// </summary>
        public void Step(float deltaTime)
        {
            m_client?.Update();
            m_matchmaker?.Update(deltaTime);
            if (m_state is not null && m_matchmaker is { isSearching: true } && m_client!.room.roomId is null)
            {
                m_state.Value = string.Format(CultureInfo.InvariantCulture, "Searching (attempt {0})", m_matchmaker.joinAttemptNum);
            }
            else if (m_state is not null)
            {
                m_state.Value = m_status;
            }
        }

        public void Leave()
        {
            if (m_matchmaker is { } matchmaker)
            {
                // The outcome is not needed, so both callbacks are empty. The client gets one more
                // Update straight after, because Step may not run on it again: NewPlayers replaces
                // it and Close ends the page.
                matchmaker.Cancel(static () => { }, static _ => { });
                m_client!.Update();
            }
        }

        private void Show(string status, Color card)
        {
            // Kept in a field as well as on the label, because Step writes over the label with the
            // attempt number and later restores this text. Build creates the card before the state
            // label, so a label that is not null means the card exists too.
            m_status = status;
            if (m_state is not null)
            {
                m_state.Value = status;
                m_card!.Color = card;
            }
        }
    }
}
