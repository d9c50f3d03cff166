/*
 * Runs a ten-tier season pass on a clock the page controls, with a free track and a paid one.
 * Build makes the inventory and the clock, then the reward lists and the pass that reads them, and
 * lays out the widgets last. The buttons change the pass or the clock and leave the redraw to
 * Update, which calls Show each frame to read the pass afresh. A claim is made on the pass first;
 * Claim then moves the returned reward into the inventory and refreshes the amounts, which Show
 * does not touch. Update needs Build to have run, as Show relies on what it creates.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Korvel.Framework;

namespace Gallery.Pages;

/// <summary>
/// The season pass: points fill tiers, the calendar opens them one by one over the month, and each track's
/// rewards are claimed in order (the paid track once bought).
/// </summary>
public sealed class SeasonPassPage : GalleryPage
{
    private const int c_tiers = 10;
    private const int c_pointsPerTier = 100;
    /// <summary>
    /// Each key is used twice, in the text table and in the pass's constructor, and has to be the
    /// same in both for the caption to be found.
    /// </summary>
    private const string c_days = "PASS_DAYS";
    private const string c_hours = "PASS_HOURS";
    private const string c_minutes = "PASS_MINUTES";
    private const string c_seconds = "PASS_SECONDS";
    /// <summary>
    /// Ten cells and nine gaps take 10 * 96 + 9 * 4.4 = 999.6, just inside the 1000 that the
    /// full-width labels use; another tier count needs another width.
    /// </summary>
    private const float c_cellWidth = 96f;
    private const float c_cellGap = 4.4f;

    private static readonly Color s_claimed = Ui.Hex("#2F6B45");
    private static readonly Color s_claimable = Ui.Hex("#B8862B");
    private static readonly Color s_waiting = Ui.Hex("#5A6280");

    // The page's clock stands on a fixed day so that the calendar opens the same tiers on every visit.
    private static readonly DateTime s_today = new(2026, 3, 20, 12, 0, 0, DateTimeKind.Utc);

    private readonly Image[] m_freeCells = new Image[c_tiers];
    private readonly Image[] m_paidCells = new Image[c_tiers];
    private readonly Image[] m_tierMarks = new Image[c_tiers];
    private SeasonPassManager? m_pass;
    private TimeManager? m_time;
    private InventoryManager? m_inventory;
    private Dictionary<string, Text>? m_amounts;
    private Image? m_bar;
    private Text? m_tierText;
    private Text? m_barText;
    private Text? m_calendar;
    private Text? m_result;
    private Text? m_buyCaption;

    public override string Name => "SeasonPass";

    public override string Title => "Season pass";

    public override string Summary => "SeasonPassManager: points fill tiers, the calendar opens them, free and paid claims in order.";

    public override void Build(PageContext context)
    {
        Ui ui = context.Ui;
        Scene scene = context.Scene;
        List<InventoryItemConfig> items = Currencies.Items(context.Assets);
        m_inventory = new InventoryManager(items, new InventoryUserData());
        m_time = new TimeManager(() => (float)scene.Time.RealtimeSinceStartup, new DeviceClockServer(), true, false);
        // The clock is given the fixed day as whole seconds since the Unix epoch. This comes
        // before the season starts, because the pass takes its time from this manager.
        m_time.RefreshServerTime((long)(s_today - DateTime.UnixEpoch).TotalSeconds);

        var free = new List<string>();
        var paid = new List<string>();
        var rewards = new List<SeasonPassRewardData>();
        for (int tier = 0; tier < c_tiers; tier++)
        {
            string freeId = "free" + tier.ToString(CultureInfo.InvariantCulture);
            string paidId = "paid" + tier.ToString(CultureInfo.InvariantCulture);
            free.Add(freeId);
            paid.Add(paidId);
            bool chase = tier == c_tiers - 1;
            // Free rewards: indices 2, 5 and 8 give 15, 30 and 45 gems, the others 100 coins per
            // tier number, from 100 up to 1000. The id ties the reward to its place in the track
            // list.
            rewards.Add(new SeasonPassRewardData(freeId, tier % 3 == 2 ? "Gems" : "Coins", tier % 3 == 2 ? 5 * (tier + 1) : 100 * (tier + 1), false, chase));
            // Paid rewards: 10 to 90 gems for the first nine tiers, then 25 gold for the last.
            rewards.Add(new SeasonPassRewardData(paidId, chase ? "Gold" : "Gems", chase ? 25 : 10 * (tier + 1), false, chase));
        }

        var noTiers = new Dictionary<int, IReadOnlyList<SeasonPassRewardData>>();
        var texts = new Dictionary<string, object?>
        {
            [c_days] = Text("{0} days"),
            [c_hours] = Text("{0} hours"),
            [c_minutes] = Text("{0} minutes"),
            [c_seconds] = Text("{0} seconds"),
        };
        // The arguments go by position, and the tier count and points per tier are both whole
        // numbers, so swapping them would still compile. Both tracks are given the one shared
        // reward list, which is why free and paid ids differ. The price is repeated in the caption
        // that Show writes.
        m_pass = new SeasonPassManager(
            null,
            new SeasonManager(m_time, new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)),
            new LocalizationManager(texts),
            new CostRealConfig("season_pass", null, 4.99f),
            new SeasonPassRewardGenerator(free, rewards, noTiers, paid, rewards, noTiers),
            string.Empty,
            "seasonPass",
            c_tiers,
            c_pointsPerTier,
            c_days,
            c_hours,
            c_minutes,
            c_seconds,
            false);
        // Has to come before BuildTrack and Show, which ask the pass for rewards and tiers at
        // once.
        m_pass.StartNewSeason();

        m_amounts = Currencies.AmountRow(context, m_inventory, 0f);
        m_tierText = ui.Title(context.Content, "Tier", string.Empty, 0f, 100f, 1000f, 80f, 56);
        m_bar = Ui.Bar(context.Content, "TierBar", 0f, 190f, 760f, 50f, Ui.Accent);
        m_barText = ui.Label(context.Content, "TierPoints", string.Empty, 780f, 190f, 220f, 50f, 36);
        m_calendar = ui.Label(context.Content, "Calendar", string.Empty, 0f, 250f, 1000f, 90f, 30, TextAnchor.UpperLeft, Ui.Muted);

        ui.Label(context.Content, "FreeTrack", "Free track", 0f, 350f, 500f, 50f, 34, color: Ui.Accent);
        BuildTrack(context, m_freeCells, "Free", 405f, tier => m_pass.GetFreeTrackReward(tier));
        for (int tier = 0; tier < c_tiers; tier++)
        {
            // Same column formula as BuildTrack, so each number sits between its free and paid
            // cell; index 3 starts at 301.2.
            float x = tier * (c_cellWidth + c_cellGap);
            m_tierMarks[tier] = Ui.Rect(context.Content, "TierMark" + tier.ToString(CultureInfo.InvariantCulture), x, 560f, c_cellWidth, 44f, Ui.Panel);
            ui.Label(m_tierMarks[tier].Transform, "Number", (tier + 1).ToString(CultureInfo.InvariantCulture), 0f, 0f, c_cellWidth, 44f, 30,
                TextAnchor.MiddleCenter, Ui.TextColor);
        }

        ui.Label(context.Content, "PaidTrack", "Paid track", 0f, 615f, 500f, 50f, 34, color: Ui.Accent);
        BuildTrack(context, m_paidCells, "Paid", 670f, tier => m_pass.GetPaidTrackReward(tier));

        ui.Button(context.Content, "AddPoints", "+60 points", 0f, 860f, 320f, 100f, () => m_pass.AddPoints(60));
        ui.Button(context.Content, "ClaimFree", "Claim free", 340f, 860f, 320f, 100f, () => Claim(m_pass.ClaimFreeTrackReward()), 40, Ui.Good);
        ui.Button(context.Content, "ClaimPaid", "Claim paid", 680f, 860f, 320f, 100f, () => Claim(m_pass.ClaimPaidTrackReward()), 40, Ui.Good);
        // The button's own caption stays empty and a label is laid over it, because Show changes
        // the words once the pass is bought.
        Button buy = ui.Button(context.Content, "BuyPass", string.Empty, 0f, 980f, 490f, 100f, BuyPass, 36, Ui.PanelLight);
        m_buyCaption = ui.Label(buy.Transform, "Caption", string.Empty, 0f, 0f, 490f, 100f, 36, TextAnchor.MiddleCenter, Color.White);
        // 86400 is one day in seconds. The hop moves the clock that the calendar line and the pass
        // both read.
        ui.Button(context.Content, "NextDay", "Next day", 510f, 980f, 490f, 100f, () => m_time.TimeHop(86400), 36, Ui.PanelLight);
        m_result = ui.Label(context.Content, "Result", string.Empty, 0f, 1100f, 1000f, 70f, 38, TextAnchor.MiddleCenter, Ui.Accent);
        ui.Label(context.Content, "Legend", "Gold: claim now.  Green: claimed.  Grey number: reached, opens later.",
            0f, 1180f, 1000f, 60f, 26, TextAnchor.MiddleCenter, Ui.Muted);
        Show();
    }

    public override void Update(float deltaTime) => Show();

    public override void ReportState(JsonObject state)
    {
        state["tier"] = m_pass?.GetCurrentTier();
        state["availableTier"] = m_pass?.GetAvailableTier();
        state["freeClaimed"] = m_pass?.GetFreeTrackRewardIndex();
        state["paidClaimed"] = m_pass?.GetPaidTrackRewardIndex();
        state["inventory"] = Currencies.Amounts(m_inventory);
    }

    private static Dictionary<string, object?> Text(string english) => new() { ["en"] = english };

    /// <summary>
    /// Draws one track, asking the given function for each tier's reward once. Icon and amount are
    /// therefore fixed at build time, and later only the cell's colour changes.
    /// </summary>
    private void BuildTrack(PageContext context, Image[] cells, string prefix, float y, Func<int, SeasonPassRewardData?> reward)
    {
        for (int tier = 0; tier < c_tiers; tier++)
        {
            float x = tier * (c_cellWidth + c_cellGap);
            string name = prefix + tier.ToString(CultureInfo.InvariantCulture);
            cells[tier] = Ui.Rect(context.Content, name, x, y, c_cellWidth, 150f, Ui.Panel);
            SeasonPassRewardData? data = reward(tier);
            Image icon = Ui.Rect(cells[tier].Transform, "Icon", 18f, 14f, 60f, 60f, Color.White);
            // The file name is the reward type in lower case, so Gems loads icons/gems.png. A
            // missing reward falls back to the coin icon with an empty amount.
            icon.Sprite = context.Assets.Sprite("icons/" + (data?.type ?? "coins").ToLowerInvariant() + ".png");
            icon.PreserveAspect = true;
            context.Ui.Label(cells[tier].Transform, "Amount", data?.amount.ToString(CultureInfo.InvariantCulture) ?? string.Empty,
                0f, 84f, c_cellWidth, 50f, 32, TextAnchor.MiddleCenter, Ui.TextColor);
        }
    }

    private void BuyPass()
    {
        // A real game takes the price through its in-app purchases first; the gallery's pass is free.
        if (!m_pass!.IsPaidTrackUnlocked())
        {
            m_pass.UnlockPaidTrack();
            m_result!.Value = "Paid track unlocked";
        }
    }

    private void Claim(SeasonPassRewardData? reward)
    {
        if (reward?.type is null)
        {
            m_result!.Value = "Nothing to claim yet";
            return;
        }

        m_inventory!.Add(reward.type, reward.amount);
        m_result!.Value = string.Format(CultureInfo.InvariantCulture, "+{0} {1} claimed", reward.amount, reward.type);
        Currencies.Refresh(m_amounts!, m_inventory);
    }

    private void Show()
    {
        SeasonPassManager pass = m_pass!;
        int tier = pass.GetCurrentTier();
        // The cap keeps the text at 10 of 10 if the pass reports a higher tier.
        m_tierText!.Value = string.Format(CultureInfo.InvariantCulture, "Season {0}  -  tier {1} of {2}", pass.GetSeasonNumber(), Math.Min(tier, c_tiers), c_tiers);
        m_bar!.FillAmount = pass.GetCurrentTierProgress();
        m_barText!.Value = pass.GetCurrentTierProgressText();
        string next = pass.GetTimeTilNextAvailableTier();
        DateTime now = DateTime.UnixEpoch.AddSeconds(m_time!.GetServerTime());
        m_calendar!.Value = string.Format(CultureInfo.InvariantCulture, "{0:d MMMM}: tiers open up to {1}{2}.  The season ends in {3}.",
            now, pass.GetAvailableTier(), next.Length > 0 ? ", the next in " + next : string.Empty, pass.GetTimeRemainingInSeason());
        m_buyCaption!.Value = pass.IsPaidTrackUnlocked() ? "Pass bought" : "Buy the pass (4.99)";
        for (int i = 0; i < c_tiers; i++)
        {
            // Cells count from 0 but tiers from 1: at tier 3, cells 0 to 2 are earned.
            int number = i + 1;
            bool earned = tier >= number;
            m_tierMarks[i].Color = pass.IsTierUnlocked(number) ? Ui.ButtonColor : earned ? s_waiting : Ui.Panel;
            // The reward index is both the number of claims made and the next cell in line: at 2,
            // cells 0 and 1 are claimed and cell 2 is the one that may turn gold.
            Paint(m_freeCells[i], i < pass.GetFreeTrackRewardIndex(), i == pass.GetFreeTrackRewardIndex() && pass.CanClaimFreeTrackReward(), earned);
            Paint(m_paidCells[i], i < pass.GetPaidTrackRewardIndex(), i == pass.GetPaidTrackRewardIndex() && pass.CanClaimPaidTrackReward(), earned && pass.IsPaidTrackUnlocked());
        }
    }

    /// <summary>
    /// Order decides: claimed beats claimable, and claimable beats earned.
    /// </summary>
    private static void Paint(Image cell, bool claimed, bool claimable, bool earned) =>
        cell.Color = claimed ? s_claimed : claimable ? s_claimable : earned ? Ui.PanelLight : Ui.Panel;
}
