/*
 * Lets five fixed players submit random scores to a stored leaderboard and shows the top entries.
 * Play sends a score; its answer reports the place and calls ReadTop, whose answer replaces m_top
 * and redraws the rows through ShowTop. Requests are answered through callbacks, so each one is
 * marked with Started when sent and Answered in whichever callback comes back, success or refusal.
 * Update pumps the data object every frame, and Close disposes of the store before it.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Korvel.Backends.Sqlite;
using Korvel.Framework;

namespace Gallery.Pages;

/// <summary>
/// A leaderboard on the embedded back end: players submit scores, the board keeps each one's best, and the top
/// list is read again when the answer comes back.
/// </summary>
public sealed class LeaderboardPage : GalleryPage
{
    private const string c_board = "weekly";
    /// <summary>
    /// The number of rows on the page, also passed as the limit to the manager and its strategy.
    /// The rows and the "below the top" message rely on the same value.
    /// </summary>
    private const int c_shown = 8;

    private static readonly string[] s_players = { "Ada", "Bo", "Cy", "Dee", "Eli" };

    // A fixed seed: every visit plays the same rounds.
    private readonly System.Random m_random = new(17);
    private readonly Text[] m_rows = new Text[c_shown];
    private readonly Text[] m_scores = new Text[c_shown];
    private readonly Image[] m_rowPanels = new Image[c_shown];
    private EmbeddedData? m_data;
    private SqliteLeaderboardStore? m_store;
    private LeaderboardManager? m_leaderboards;
    private Text? m_result;
    private List<LeaderboardEntry> m_top = new();
    /// <summary>
    /// The player whose score was answered last, highlighted by ShowTop; null until the first
    /// answer.
    /// </summary>
    private string? m_lastPlayer;

    public override string Name => "Leaderboard";

    public override string Title => "Leaderboard";

    public override string Summary => "LeaderboardManager over SqliteLeaderboardStore: each player's best score, the top list read back.";

    public override void Build(PageContext context)
    {
        Ui ui = context.Ui;
        // Comes first because the store is opened in this object's folder and the strategy uses
        // its queue.
        m_data = new EmbeddedData(context.Scene, Name);
        m_store = SqliteLeaderboardStore.InFolder(m_data.Folder);
        m_leaderboards = new LeaderboardManager(new LeaderboardStoreStrategy(m_store, m_data.Queue, c_shown), c_shown);

        ui.Label(context.Content, "Intro", "Each button plays a round for a player and submits the score.",
            0f, 0f, 1000f, 60f, 28, color: Ui.Muted);
        for (int i = 0; i < s_players.Length; i++)
        {
            // A local of the loop body, so each button's lambda keeps its own player.
            string player = s_players[i];
            // A step of 202 leaves 12 units between buttons 190 wide; the fifth ends at 808 + 190
            // = 998, inside the 1000 of the page.
            ui.Button(context.Content, "Play" + player, player, i * 202f, 80f, 190f, 100f, () => Play(player), 40);
        }

        ui.Button(context.Content, "PlayAll", "Everyone plays a round", 0f, 200f, 1000f, 100f, PlayAll, 40, Ui.Good);
        m_result = ui.Label(context.Content, "Result", string.Empty, 0f, 320f, 1000f, 70f, 36, TextAnchor.MiddleCenter, Ui.Accent);

        ui.Title(context.Content, "BoardTitle", "Top of the \"" + c_board + "\" board", 0f, 410f, 1000f, 80f, 52);
        for (int i = 0; i < c_shown; i++)
        {
            float y = 500f + (i * 100f);
            m_rowPanels[i] = Ui.Rect(context.Content, "Row" + i.ToString(CultureInfo.InvariantCulture), 0f, y, 1000f, 90f, i % 2 == 0 ? Ui.Panel : Ui.PanelLight);
            ui.Label(m_rowPanels[i].Transform, "Place", (i + 1).ToString(CultureInfo.InvariantCulture) + ".", 30f, 0f, 90f, 90f, 40, color: Ui.Muted);
            m_rows[i] = ui.Label(m_rowPanels[i].Transform, "Player", string.Empty, 130f, 0f, 500f, 90f, 44);
            m_scores[i] = ui.Label(m_rowPanels[i].Transform, "Score", string.Empty, 640f, 0f, 330f, 90f, 44, TextAnchor.MiddleRight);
        }

        // Fills the rows with placeholders. Build requests no scores, so earlier ones appear only
        // after a round has been played.
        ShowTop();
    }

    public override void Update(float deltaTime) => m_data?.Pump();

    public override void ReportState(JsonObject state)
    {
        var top = new JsonArray();
        foreach (LeaderboardEntry entry in m_top)
        {
            top.Add(new JsonObject { ["player"] = entry.userID, ["score"] = entry.score });
        }

        state["top"] = top;
        state["inFlight"] = m_data?.InFlight ?? 0;
        state["result"] = m_result?.Value;
    }

    public override void Close()
    {
        m_store?.Dispose();
        m_data?.Dispose();
    }

    /// <summary>
    /// Sends five scores without waiting for answers. Each accepted one starts its own read, so the
    /// list may be redrawn up to five times.
    /// </summary>
    private void PlayAll()
    {
        foreach (string player in s_players)
        {
            Play(player);
        }
    }

    private void Play(string player)
    {
        // The upper bound of Next is exclusive, so scores run from 100 to 4990 in steps of ten.
        long score = m_random.Next(10, 500) * 10L;
        // Counted before sending, so the count is already right if the answer comes back during
        // the call.
        m_data!.Started();
        m_leaderboards!.SendScore(c_board, player, score,
            place =>
            {
                m_data.Answered();
                m_lastPlayer = player;
                // A place of zero or less is taken to mean that the score did not reach the list.
                m_result!.Value = place > 0
                    ? string.Format(CultureInfo.InvariantCulture, "{0} scored {1:N0}: place {2}", player, score, place)
                    : string.Format(CultureInfo.InvariantCulture, "{0} scored {1:N0}: below the top {2}", player, score, c_shown);
                // The list is read after the submission is answered, not alongside it, so that it
                // can include the new score.
                ReadTop();
            },
            Refused);
    }

    private void ReadTop()
    {
        m_data!.Started();
        m_leaderboards!.GetScores(c_board,
            board =>
            {
                m_data.Answered();
                // A missing list becomes an empty one, because ShowTop and ReportState use m_top
                // without a null check.
                m_top = board.entries ?? new List<LeaderboardEntry>();
                ShowTop();
            },
            Refused);
    }

    /// <summary>
    /// The failure path of both submitting and reading. It closes the open request and leaves m_top
    /// as it was, so the last list read stays visible.
    /// </summary>
    private void Refused(string error)
    {
        m_data!.Answered();
        m_result!.Value = "Refused: " + error;
    }

    private void ShowTop()
    {
        for (int i = 0; i < c_shown; i++)
        {
            // Rows beyond the end of the list get null and show a dash, or "No scores yet" in the
            // first row.
            LeaderboardEntry? entry = i < m_top.Count ? m_top[i] : null;
            m_rows[i].Value = entry?.userID ?? (i == 0 ? "No scores yet" : "-");
            m_scores[i].Value = entry is null ? string.Empty : entry.score.ToString("N0", CultureInfo.InvariantCulture);
            // The null test comes first because an empty row has no player to compare.
            Color color = entry is not null && entry.userID == m_lastPlayer ? Ui.Accent : Ui.TextColor;
            m_rows[i].Color = color;
            m_scores[i].Color = color;
        }
    }
}
