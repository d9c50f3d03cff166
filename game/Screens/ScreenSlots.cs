using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Game.Slots;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The slot machine's screen: the machine's view, the coin and credit counters, the console's buttons, the
/// scrim the spin tutorial lays over it, the coin burst that flies to the coin counter, and the auto-spin lamp.
/// </summary>
public sealed class ScreenSlots : Screen
{
    private const float c_burstDurationShare = 0.2f;
    private const float c_burstDelayShare = 0.8f;
    private const float c_autoSpinPulsePeriod = 0.9f;
    private const float c_autoSpinPulseScale = 0.08f;
    private const string c_autoSpinOffKey = "AUTO";
    private const string c_autoSpinOnKey = "STOP";
    private const int c_scrimAboveScreen = 2;

    private SlotMachineVisual? m_slotMachineVisual;
    private SceneObject? m_slotMachinePrefab;
    private Transform? m_slotMachineParent;
    private Canvas? m_canvas;
    private UIStatsContainer? m_uiStats;
    private Canvas? m_canvasSpinButton;
    private Image? m_scrim;
    private ParticleSystem? m_particleSystemCoinPayout;
    private Transform? m_transformCoinUI;
    private Image? m_imageAutoSpin;
    private LocalizedTextComponent? m_textAutoSpin;
    private Color m_autoSpinOnColor = new(1f, 0.78f, 0.2f, 1f);
    private Color m_autoSpinOffColor = Color.White;
    private Text? m_textLineCount;
    private Canvas? m_canvasStats;
    private UILineWins? m_lineWins;

    // The captions of the controls a spin blocks dim with them; the buttons' own disabled colour dims their pictures.
    private Color m_captionBusyTint = new(0.55f, 0.55f, 0.55f, 0.8f);
    // The art's disabled tint: grey at four fifths.
    private Color m_betLimitTint = new(0.5f, 0.5f, 0.5f, 0.8f);

    [NonSerialized]
    private readonly List<Button> m_blockedDuringSpin = new();
    [NonSerialized]
    private readonly List<Text> m_blockedCaptions = new();
    [NonSerialized]
    private ParticlesBurstController? m_coinPayoutParticlesBurstController;
    [NonSerialized]
    private bool m_isAutoSpinShown;
    [NonSerialized]
    private float m_autoSpinPulseTime;
    [NonSerialized]
    private float m_presentationSpeed = 1f;

    /// <summary>The machine's view, from the template or made from the machine's template when the screen is created.</summary>
    public SlotMachineVisual slotMachineVisual => m_slotMachineVisual ?? throw Missing("m_slotMachineVisual");

    public UIStatsContainer uiStats => m_uiStats ?? throw Missing("m_uiStats");

    /// <summary>The amount each paying line shows as it flashes, and the win box's count; none in a template without it.</summary>
    public UILineWins? lineWins => m_lineWins;

    /// <summary>Whether the auto-spin lamp shows "on".</summary>
    public bool isAutoSpinShown => m_isAutoSpinShown;

    /// <summary>Lifts the spin button above the scrim (one above the screen's canvas) or puts it back.</summary>
    public void HighlightSpinButton(bool isEnabled)
    {
        Canvas canvas = m_canvasSpinButton ?? throw Missing("m_canvasSpinButton");
        canvas.OverrideSorting = isEnabled;
        if (isEnabled)
        {
            canvas.SortingOrder = aboveScrimSortingOrder;
        }
    }

    /// <summary>The sorting order that draws a control of this screen above the scrim.</summary>
    public int aboveScrimSortingOrder => ScrimSortingOrder + 1;

    /// <summary>Shows or hides the scrim, which dims the screen and its drawn pay lines and takes the pointer.</summary>
    public void DisplayScrim(bool isEnabled)
    {
        SceneObject scrim = (m_scrim ?? throw Missing("m_scrim")).SceneObject;
        if (isEnabled && scrim.GetComponent<Canvas>() is { } layer)
        {
            layer.OverrideSorting = true;
            layer.SortingOrder = ScrimSortingOrder;
        }

        scrim.SetActive(isEnabled);
    }

    /// <summary>Plays the coin burst; <paramref name="onCompleteCallback"/> runs once the coins reached the counter.</summary>
    public void PlayCoinPayoutAnimation(Action? onCompleteCallback)
    {
        if (m_coinPayoutParticlesBurstController is null)
        {
            throw new InvalidOperationException($"ScreenSlots on '{Name}' plays a coin burst before it was entered.");
        }

        m_coinPayoutParticlesBurstController.Play(onCompleteCallback);
    }

    /// <summary>
    /// Turns off and dims every console control a spin's path blocks (all but the auto-spin switch, which
    /// can stop a run), or brings them back.
    /// </summary>
    public void DisplaySpinReady(bool isReady)
    {
        foreach (Button button in m_blockedDuringSpin)
        {
            button.Interactable = isReady;
        }

        Color tint = isReady ? Color.White : m_captionBusyTint;
        foreach (Text caption in m_blockedCaptions)
        {
            caption.TintMultiplier = tint;
        }
    }

    /// <summary>Draws the counters at <paramref name="sortingOrder"/>, above a screen over this one, or back in place (null).</summary>
    public void RaiseStats(int? sortingOrder)
    {
        Canvas canvas = m_canvasStats ?? throw Missing("m_canvasStats");
        canvas.OverrideSorting = sortingOrder.HasValue;
        if (sortingOrder is int order)
        {
            canvas.SortingOrder = order;
        }
    }

    /// <summary>
    /// Dims "-" at the lowest bet and "+" at the highest, so the limit shows before a press; a press there still
    /// answers and changes nothing.
    /// </summary>
    public void DisplayBetLimits(bool isAtLowest, bool isAtHighest)
    {
        Dim("Console/DecreaseBet", isAtLowest);
        Dim("Console/IncreaseBet", isAtHighest);
    }

    private void Dim(string path, bool isDimmed)
    {
        if (Transform.Find(path)?.SceneObject.GetComponent<Image>() is { } image)
        {
            image.Color = isDimmed ? m_betLimitTint : Color.White;
        }
    }

    /// <summary>How fast the coins fly to the counter: 1 as made, quick spin's speed above it.</summary>
    public void SetPresentationSpeed(float speed) => m_presentationSpeed = speed > 0f ? speed : throw new ArgumentOutOfRangeException(nameof(speed), speed, "The speed must be above 0.");

    /// <summary>Shows the localized count of lines the machine plays in the marquee above it.</summary>
    public void DisplayLineCount(string text) => (m_textLineCount ?? throw Missing("m_textLineCount")).Value = text;

    /// <summary>Shows auto-spin on (tinted, pulsing, its caption offering to stop) or off.</summary>
    public void DisplayAutoSpin(bool isOn)
    {
        m_isAutoSpinShown = isOn;
        m_autoSpinPulseTime = 0f;
        m_textAutoSpin?.UpdateText(isOn ? c_autoSpinOnKey : c_autoSpinOffKey);
        if (m_imageAutoSpin is not null)
        {
            m_imageAutoSpin.Color = isOn ? m_autoSpinOnColor : m_autoSpinOffColor;
            m_imageAutoSpin.Transform.LocalScale = Vector3.One;
        }
    }

    public override void Enter()
    {
        base.Enter();

        // The counter's place is known once the screen sits in the canvas.
        ParticleSystem coins = m_particleSystemCoinPayout ?? throw Missing("m_particleSystemCoinPayout");
        Transform target = m_transformCoinUI ?? throw Missing("m_transformCoinUI");
        m_coinPayoutParticlesBurstController = new ParticlesBurstController(coins, target.Position, c_burstDurationShare * coins.Duration, c_burstDelayShare * coins.Duration);

        m_lineWins?.LiftAbove((m_canvas ?? throw Missing("m_canvas")).SortingOrder);

        // The coins fly above this screen's own canvas, whatever order the screen was given.
        if (coins.SceneObject.GetComponent<ParticleRenderer>() is { } renderer)
        {
            renderer.SortingOrder += (m_canvas ?? throw Missing("m_canvas")).SortingOrder;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        (m_canvas ?? throw Missing("m_canvas")).RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        if (m_slotMachineVisual is null && m_slotMachinePrefab is not null)
        {
            SceneObject machine = SceneObject.Instantiate(m_slotMachinePrefab, m_slotMachineParent ?? Transform);
            machine.SetActive(true);
            m_slotMachineVisual = machine.GetComponentInChildren<SlotMachineVisual>()
                ?? throw new InvalidOperationException($"ScreenSlots on '{Name}': the machine's template has no SlotMachineVisual.");
        }

        CollectBlockedControls();
        DisplayScrim(false);
        DisplayAutoSpin(false);
    }

    protected override void OnUpdate(float deltaTime)
    {
        m_coinPayoutParticlesBurstController?.Update(deltaTime * m_presentationSpeed);
        if (m_isAutoSpinShown && m_imageAutoSpin is not null)
        {
            m_autoSpinPulseTime = (m_autoSpinPulseTime + deltaTime) % c_autoSpinPulsePeriod;
            float scale = 1f + (c_autoSpinPulseScale * MathF.Sin(m_autoSpinPulseTime / c_autoSpinPulsePeriod * MathF.Tau));
            m_imageAutoSpin.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    /// <summary>
    /// Presses the named console button as a click on it would: only when it is interactable and no guide's
    /// scrim or screen covers it, so a key does exactly what the mouse could do now.
    /// </summary>
    /// <returns>Whether the button was pressed.</returns>
    public bool PressIfReachable(string buttonName)
    {
        if (FindConsoleButton(buttonName) is not { } button || !button.IsInteractable()
            || Scene.Pointer.SelectableAt(PointerDispatcher.Centre(button.Transform)) != button)
        {
            return false;
        }

        button.Press();
        return true;
    }

    /// <summary>The console button named <paramref name="buttonName"/>, or null; the auto-spin switch is not one of them.</summary>
    public Button? FindConsoleButton(string buttonName)
    {
        foreach (Button button in m_blockedDuringSpin)
        {
            if (button.SceneObject.Name == buttonName)
            {
                return button;
            }
        }

        return null;
    }

    private void CollectBlockedControls()
    {
        var buttons = new List<Button>();
        var texts = new List<Text>();
        SceneObject.GetComponentsInChildren(buttons, includeInactive: true);
        foreach (Button button in buttons)
        {
            if (button.SceneObject.Name == GameStateSlots.AUTO_SPIN_BUTTON)
            {
                continue;
            }

            m_blockedDuringSpin.Add(button);
            texts.Clear();
            button.SceneObject.GetComponentsInChildren(texts, includeInactive: true);
            m_blockedCaptions.AddRange(texts);
        }
    }

    // The pay lines draw one above the screen's canvas; the scrim goes above them.
    private int ScrimSortingOrder => (m_canvas ?? throw Missing("m_canvas")).SortingOrder + c_scrimAboveScreen;

    private InvalidOperationException Missing(string field) =>
        new($"ScreenSlots on '{Name}' has no {field}; set it in its template.");
}
