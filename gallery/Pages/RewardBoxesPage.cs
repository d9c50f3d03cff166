/*
 * Shows three reward boxes that are filled, started, waited for or hurried with Gems, then opened.
 * RewardedSlotsManager holds the state of each slot; Build creates it with its clock, texts,
 * rewards and prices, and Update advances it and has each Box redraw from it. A box's single
 * button leads to Press, which picks the action from the slot's current state. Rewards reach the
 * inventory through Credit, which also refreshes the amounts shown.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Korvel.Framework;

namespace Gallery.Pages;

/// <summary>
/// Reward boxes: each box holds a reward of a drawn tier, counts down once started, can be hurried for Gems
/// (the price falls with the time left), and credits its reward the moment it opens.
/// </summary>
public sealed class RewardBoxesPage : GalleryPage
{
    /// <summary>
    /// Sizes the slots, the panels and the state report, and is passed to the manager as well, so
    /// these cannot disagree.
    /// </summary>
    private const int c_boxes = 3;
    /// <summary>
    /// These four keys name entries in the text table and are also passed to the manager, so both
    /// sides must use the same constants.
    /// </summary>
    private const string c_days = "BOX_DAYS";
    private const string c_hours = "BOX_HOURS";
    private const string c_minutes = "BOX_MINUTES";
    private const string c_seconds = "BOX_SECONDS";

    /// <summary>
    /// Indexed by the tier number that Box.Show derives from the reward's id.
    /// </summary>
    private static readonly string[] s_tierNames = { "Bronze box", "Silver box", "Gold box" };

    private readonly Box[] m_boxes = new Box[c_boxes];
    private RewardedSlotsManager? m_manager;
    private InventoryManager? m_inventory;
    private Dictionary<string, Text>? m_amounts;
    private Text? m_result;
    private int m_opened;

    public override string Name => "RewardBoxes";

    public override string Title => "Reward boxes";

    public override string Summary => "RewardedSlotsManager: boxes count down; hurry one for Gems, its reward is credited as it opens.";

    public override void Build(PageContext context)
    {
        Ui ui = context.Ui;
        Scene scene = context.Scene;
        List<InventoryItemConfig> items = Currencies.Items(context.Assets);
        m_inventory = new InventoryManager(items, new InventoryUserData());
        // Enough to hurry a box with about 40 minutes left, at the 60 Gems an hour stated in the
        // rule text.
        m_inventory.Add("Gems", 40);

        // The clock is anchored to the device's at once, as a server answer would anchor it.
        var time = new TimeManager(() => (float)scene.Time.RealtimeSinceStartup, new DeviceClockServer(), false, false);
        // Done before the manager is built on this clock, so its countdowns never start from an
        // unanchored time.
        time.RefreshServerTime(time.GetClientTime());
        var texts = new Dictionary<string, object?>
        {
            [c_days] = Text("{0} d left"),
            [c_hours] = Text("{0} h left"),
            [c_minutes] = Text("{0} min left"),
            [c_seconds] = Text("{0} s left"),
        };
        var slots = new List<RewardedSlotProgress>();
        for (int i = 0; i < c_boxes; i++)
        {
            // Slots start empty, without a reward; Fill gives each its first one further down.
            slots.Add(new RewardedSlotProgress(RewardedSlotProgress.State.Empty, null, -1, -1));
        }

        m_manager = new RewardedSlotsManager(
            new RewardedSlotsProgress(slots),
            time,
            new LocalizationManager(texts),
            new Dictionary<int, RewardData>
            {
                [1] = new("bronze", "Coins", 150),
                [2] = new("silver", "Coins", 600),
                [3] = new("gold", "Gold", 5),
            },
            new[] { new KeyValuePair<int, float>(1, 0.5f), new KeyValuePair<int, float>(2, 0.35f), new KeyValuePair<int, float>(3, 0.15f) },
            new Dictionary<int, int> { [1] = 5, [2] = 90, [3] = 1800 },
            new Dictionary<string, Sprite>
            {
                ["Coins"] = context.Assets.Sprite("icons/coins.png"),
                ["Gold"] = context.Assets.Sprite("icons/gold.png"),
            },
            string.Empty,
            "rewardedSlots",
            c_boxes,
            Currencies.Cost(items, "Gems", 60),
            c_days,
            c_hours,
            c_minutes,
            c_seconds,
            false);

        m_amounts = Currencies.AmountRow(context, m_inventory, 0f);
        Text rule = ui.Label(context.Content, "Rule", "Start a box to count it down. Opening it now costs 60 Gems an hour of the time left, rounded down.",
            0f, 85f, 1000f, 80f, 28, TextAnchor.UpperLeft, Ui.Muted);
        rule.HorizontalOverflow = HorizontalWrapMode.Wrap;
        for (int i = 0; i < c_boxes; i++)
        {
            m_boxes[i] = new Box(this, i);
            // The tops fall at 170, 500 and 830. Panels are 300 high, which leaves gaps of 30 and
            // ends the last at 1130, above the result text at 1180.
            m_boxes[i].Build(context, 0f, 170f + (i * 330f));
            // Fixed draws, so the page opens the same way each time. The weights add up to 0.5,
            // 0.85 and 1, and 0.1, 0.7 and 0.95 fall into the first, second and third band: one
            // box of each tier.
            Fill(i, i switch { 0 => 0.1f, 1 => 0.7f, _ => 0.95f });
        }

        m_result = ui.Label(context.Content, "Result", string.Empty, 0f, 1180f, 1000f, 80f, 40, TextAnchor.MiddleCenter, Ui.Accent);
        Currencies.Refresh(m_amounts, m_inventory);
    }

    public override void Update(float deltaTime)
    {
        if (m_manager is null)
        {
            return;
        }

        m_manager.Update(deltaTime);
        // Redrawn from the manager every frame, so countdowns, prices and state changes show
        // without any events.
        foreach (Box box in m_boxes)
        {
            box.Show();
        }
    }

    public override void ReportState(JsonObject state)
    {
        var boxes = new JsonArray();
        for (int i = 0; i < c_boxes; i++)
        {
            // Before Build there is no manager and each entry is null, but the array still has one
            // entry per box.
            boxes.Add(m_manager?.GetState(i).ToString());
        }

        state["boxes"] = boxes;
        state["opened"] = m_opened;
        state["inventory"] = Currencies.Amounts(m_inventory);
        state["result"] = m_result?.Value;
    }

    /// <summary>
    /// One text entry with an English version only, in the shape the localization table takes.
    /// </summary>
    private static Dictionary<string, object?> Text(string english) => new() { ["en"] = english };

    private void Fill(int index, float draw) => m_manager!.GenerateReward(index, draw);

    private void Press(int index)
    {
        RewardedSlotsManager manager = m_manager!;
        // The state is read again at the press instead of relying on the caption, which dates from
        // the last Update.
        switch (manager.GetState(index))
        {
            case RewardedSlotProgress.State.Empty:
                // No draw is passed here, unlike in Fill, so the choice of tier is left to the
                // manager.
                manager.GenerateReward(index);
                break;
            case RewardedSlotProgress.State.Locked:
                manager.Unlock(index);
                break;
            case RewardedSlotProgress.State.Unlocking:
                Hurry(index);
                break;
            case RewardedSlotProgress.State.ReadyToOpen:
                Credit(manager.Open(index));
                break;
        }
    }

    // The price is read at the moment of paying: a box that became ready meanwhile opens free.
    private void Hurry(int index)
    {
        CostVirtualConfig? cost = m_manager!.GetOpenNowCost(index);
        // Without a price there is nothing to hurry, so the press has no effect.
        if (cost is null)
        {
            return;
        }

        string currency = cost.currencyVirtualConfig!.id;
        // Checked before anything is taken: when the Gems fall short, only the message changes and
        // the box goes on counting down.
        if (!m_inventory!.HasEnough(currency, cost.amount))
        {
            m_result!.Value = string.Format(CultureInfo.InvariantCulture, "Opening now needs {0} {1}", cost.amount, currency);
            return;
        }

        // The amounts on screen are not refreshed here; Credit does it once the reward is added,
        // so payment and reward appear together.
        m_inventory.Remove(currency, cost.amount);
        Credit(m_manager.OpenNow(index));
    }

    private void Credit(RewardData? reward)
    {
        // Covers both a missing reward and one without a type: neither is added, counted or
        // announced.
        if (reward?.type is null)
        {
            return;
        }

        // The reward's type doubles as the inventory item's id, so it must name a configured item
        // such as "Coins" or "Gold".
        m_inventory!.Add(reward.type, reward.amount);
        m_opened++;
        m_result!.Value = string.Format(CultureInfo.InvariantCulture, "+{0} {1} credited", reward.amount, reward.type);
        Currencies.Refresh(m_amounts!, m_inventory);
    }

    /// <summary>One box's panel: its tier, reward, state, countdown and the one button that does what the state allows.</summary>
    private sealed class Box
    {
        private readonly RewardBoxesPage m_page;
        private readonly int m_index;
        private Image? m_panel;
        private Image? m_icon;
        private Text? m_name;
        private Text? m_reward;
        private Text? m_timer;
        private Text? m_caption;
        private Image? m_button;

        public Box(RewardBoxesPage page, int index)
        {
            m_page = page;
            m_index = index;
        }

        /// <summary>
        /// Creates the nodes with empty texts; the first Show fills them in, so it must not run
        /// before this.
        /// </summary>
        public void Build(PageContext context, float x, float y)
        {
            Ui ui = context.Ui;
            string prefix = "Box" + m_index.ToString(CultureInfo.InvariantCulture);
            m_panel = Ui.Rect(context.Content, prefix + "Panel", x, y, 1000f, 300f, Ui.Panel);
            m_icon = Ui.Rect(context.Content, prefix + "Icon", x + 30f, y + 50f, 200f, 200f, Color.White);
            m_icon.PreserveAspect = true;
            m_name = ui.Title(context.Content, prefix + "Name", string.Empty, x + 260f, y + 30f, 420f, 80f, 56);
            m_reward = ui.Label(context.Content, prefix + "Reward", string.Empty, x + 260f, y + 115f, 420f, 60f, 38);
            m_timer = ui.Label(context.Content, prefix + "Timer", string.Empty, x + 260f, y + 185f, 420f, 70f, 40, color: Ui.Muted);
            Button button = ui.Button(context.Content, prefix, string.Empty, x + 690f, y + 90f, 280f, 120f, () => m_page.Press(m_index), 38);
            m_button = button.SceneObject.GetComponent<Image>();
            // The button gets a caption label of its own, kept in a field because Set rewrites it
            // with each state.
            m_caption = context.Ui.Label(button.Transform, "Caption", string.Empty, 0f, 0f, 280f, 120f, 36, TextAnchor.MiddleCenter, Color.White);
            Ui.Fill(m_caption.Transform);
        }

        public void Show()
        {
            RewardedSlotsManager manager = m_page.m_manager!;
            RewardedSlotProgress slot = manager.progress.rewardedSlots![m_index];
            RewardData? reward = slot.reward;
            // These ids have to match the rewards set up in the page's Build. No reward, or an id
            // not listed here, gives -1 and the name "Empty".
            int tier = reward?.id switch { "bronze" => 0, "silver" => 1, "gold" => 2, _ => -1 };
            m_name!.Value = tier >= 0 ? s_tierNames[tier] : "Empty";
            m_reward!.Value = reward is null ? "Fill it with a new box" : string.Format(CultureInfo.InvariantCulture, "{0} {1}", reward.amount, reward.type);
            m_icon!.Sprite = manager.GetRewardIcon(reward);
            // An empty box hides its icon by making it fully transparent, as the image node itself
            // stays in place.
            m_icon.Color = reward is null ? Color.Clear : Color.White;
            switch (slot.state)
            {
                case RewardedSlotProgress.State.Locked:
                    m_timer!.Value = "Waits " + manager.GetUnlockTimeText(m_index);
                    Set("Start", Ui.ButtonColor, Ui.Panel);
                    break;
                case RewardedSlotProgress.State.Unlocking:
                    CostVirtualConfig cost = manager.GetOpenNowCost(m_index)!;
                    m_timer!.Value = manager.GetUnlockTimeRemainingText(m_index);
                    // At 60 Gems an hour, rounded down, ten minutes left cost 10 Gems and less
                    // than a minute costs none, hence the separate caption for a price of zero.
                    Set(cost.amount == 0 ? "Open now: free" : string.Format(CultureInfo.InvariantCulture, "Open now:\n{0} {1}", cost.amount, cost.amount == 1 ? "Gem" : "Gems"), Ui.Bad, Ui.PanelLight);
                    break;
                case RewardedSlotProgress.State.ReadyToOpen:
                    m_timer!.Value = "Ready";
                    Set("Open", Ui.Good, Ui.PanelLight);
                    break;
                // Takes in the empty state, where Press answers the button by generating a new
                // reward.
                default:
                    m_timer!.Value = string.Empty;
                    Set("New box", Ui.PanelLight, Ui.Panel);
                    break;
            }
        }

        private void Set(string caption, Color button, Color panel)
        {
            m_caption!.Value = caption;
            m_button!.Color = button;
            m_panel!.Color = panel;
        }
    }
}
