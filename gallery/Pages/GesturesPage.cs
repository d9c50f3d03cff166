/*
 * Recognises taps, swipes and holds on a rectangular pad and shows the fingers, counts and a short
 * log. Touches come from one of two readers; PadInput passes on those that began on the pad, both
 * to the gestures and to OnTouch, which keeps finger positions for Update to draw. Recognised
 * gestures reach OnGesture through the manager; it updates the counters and log, then calls
 * Refresh. UseReader swaps the reader beneath PadInput, so the gestures keep their subscriptions.
 * Build has to create PadInput before the gestures that listen to it.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Korvel.Framework.TouchInput;

namespace Gallery.Pages;

/// <summary>
/// Touch and gestures: a pad read through <see cref="InputManagerComputer"/> (the mouse is a finger, Shift adds a
/// second one mirrored across the screen's centre line) or <see cref="InputManagerMobile"/> (a touch screen's fingers),
/// with a <see cref="GestureTap"/>, four
/// <see cref="GestureSwipe"/>s and a <see cref="GestureHold"/> behind one <see cref="GestureManager"/>.
/// </summary>
public sealed class GesturesPage : GalleryPage
{
    /// <summary>
    /// The times are in seconds and the distance in canvas units. The gestures and the rules
    /// printed on the pad both use these constants, so a changed value shows in both.
    /// </summary>
    public const float TapTime = 0.3f;
    public const float SwipeTime = 0.6f;
    public const float SwipeDistance = 150f;
    public const float HoldTime = 0.5f;
    private const float c_padTop = 190f;
    private const float c_padHeight = 820f;
    private const int c_logLines = 6;

    /// <summary>
    /// Each swipe's name and the displacement it asks for, y up. The vector carries direction and
    /// distance together, and Build prefixes the name with "Swipe ".
    /// </summary>
    private static readonly (string Name, Vector2 Diff)[] s_swipes =
    {
        ("up", new Vector2(0f, SwipeDistance)),
        ("down", new Vector2(0f, -SwipeDistance)),
        ("left", new Vector2(-SwipeDistance, 0f)),
        ("right", new Vector2(SwipeDistance, 0f)),
    };

    private static readonly Color[] s_fingerColors = { Ui.Accent, Ui.Hex("#5CD6E0") };

    private readonly List<Gesture> m_gestures = new();
    /// <summary>
    /// Display names by gesture object. OnGesture indexes it directly, so a gesture given to the
    /// manager without an entry here would throw when recognised.
    /// </summary>
    private readonly Dictionary<IGesture, string> m_names = new();
    private readonly List<string> m_log = new();
    /// <summary>
    /// The latest movement of fingers 0 and 1, in canvas coordinates. An entry stays after the
    /// finger lifts, with Down false, so presence alone does not mean contact.
    /// </summary>
    private readonly Dictionary<int, (Vector2 From, Vector2 At, bool Down)> m_fingers = new();
    private InputManagerComputer? m_mouseReader;
    private InputManagerMobile? m_touchReader;
    private PadInput? m_padInput;
    private Button? m_mouseButton;
    private Button? m_touchButton;
    private Text? m_readerText;
    private GestureManager? m_manager;
    private Scene? m_scene;
    private Transform? m_pad;
    private Text? m_last;
    private Text? m_counts;
    private Text? m_logText;
    private Text? m_holdText;
    private readonly Transform?[] m_dots = new Transform?[2];
    private readonly LineRenderer?[] m_trails = new LineRenderer?[2];
    /// <summary>
    /// Scratch space for the two ends of one trail, refilled for each finger in Update.
    /// </summary>
    private readonly Vector3[] m_trail = new Vector3[2];
    private int m_taps;
    private int m_swipes;
    private int m_holds;
    private string m_lastGesture = "none";
    private PhaseHold m_holdPhase;

    public override string Name => "Gestures";

    public override string Title => "Touch and gestures";

    public override string Summary => "GestureTap, GestureSwipe and GestureHold from the mouse (Shift adds a finger) or a touch screen.";

    public override void Build(PageContext context)
    {
        m_scene = context.Scene;
        Ui ui = context.Ui;
        // The lambdas read the reader fields when clicked, not now: the readers are created
        // further down in Build.
        m_mouseButton = ui.Button(context.Content, "MouseReader", "Mouse + Shift", 0f, 0f, 300f, 80f, () => UseReader(m_mouseReader!), 34);
        m_touchButton = ui.Button(context.Content, "TouchReader", "Touch screen", 320f, 0f, 300f, 80f, () => UseReader(m_touchReader!), 34);
        m_readerText = ui.Label(context.Content, "Reader", string.Empty, 0f, 95f, 1000f, 90f, 30, TextAnchor.UpperLeft, Ui.Muted);
        m_readerText.HorizontalOverflow = HorizontalWrapMode.Wrap;

        // A button only so that a script can tap the pad; the gestures read the touches themselves.
        Button pad = ui.Button(context.Content, "Pad", string.Empty, 0f, c_padTop, 1000f, c_padHeight, () => { }, 40, Ui.Panel);
        m_pad = pad.Transform;
        // Runs from 20 to 650 units down, ending above the rules text, which starts at 820 - 150 =
        // 670.
        Ui.Rect(m_pad, "CentreLine", 499f, 20f, 2f, c_padHeight - 190f, Ui.PanelLight);
        m_last = ui.Label(m_pad, "LastGesture", "Try a gesture", 0f, 340f, 1000f, 120f, 72, TextAnchor.MiddleCenter, Ui.Muted);
        m_last.Font = ui.DisplayFont;
        ui.Label(m_pad, "Rules", string.Format(CultureInfo.InvariantCulture,
            "Tap: lifted within {0} s, moved at most {1} units\nSwipe: {2} units up, down, left or right within {3} s\nHold: kept still for {4} s",
            TapTime, GestureTap.c_defaultSlopRadius, SwipeDistance, SwipeTime, HoldTime), 30f, c_padHeight - 150f, 940f, 130f, 28, TextAnchor.LowerLeft, Ui.Muted);
        m_holdText = ui.Label(m_pad, "Hold", string.Empty, 0f, 470f, 1000f, 60f, 34, TextAnchor.MiddleCenter, Ui.Muted);
        for (int finger = 0; finger < 2; finger++)
        {
            LineRenderer trail = Ui.Node(m_pad, "Trail" + finger, 0f, 0f, 1000f, c_padHeight).SceneObject.AddComponent<LineRenderer>();
            // Update hands the trail points in the pad's own space, so they must not be taken as
            // world positions.
            trail.UseWorldSpace = false;
            trail.Width = 6f;
            trail.StartColor = s_fingerColors[finger].WithAlpha(0.3f);
            trail.EndColor = s_fingerColors[finger];
            trail.SortingOrder = 1;
            m_trails[finger] = trail;
            Image dot = Ui.Rect(m_pad, "Finger" + finger, 0f, 0f, 70f, 70f, s_fingerColors[finger]);
            dot.Sprite = context.Assets.Sprite("buttons/round.png");
            m_dots[finger] = dot.Transform;
        }

        m_counts = ui.Label(context.Content, "Counts", string.Empty, 0f, c_padTop + c_padHeight + 20f, 1000f, 60f, 38, color: Ui.Accent);
        m_logText = ui.Label(context.Content, "Log", string.Empty, 0f, c_padTop + c_padHeight + 90f, 1000f, 300f, 32, TextAnchor.UpperLeft);

        m_mouseReader = new InputManagerComputer(context.Scene.Input);
        m_touchReader = new InputManagerMobile(context.Scene.Input);
        // Starts on the mouse reader. IsOnPad measures m_pad, which therefore has to be set before
        // touches arrive.
        m_padInput = new PadInput(m_mouseReader, IsOnPad);
        m_padInput.AddTouchListener(OnTouch);
        m_gestures.Add(new GestureTap(TapTime, m_padInput));
        // The index ^1 is the gesture just added, so each Add must be followed at once by its
        // name.
        m_names[m_gestures[^1]] = "Tap";
        foreach ((string name, Vector2 diff) in s_swipes)
        {
            // The angle is 30 degrees, in radians.
            m_gestures.Add(new GestureSwipe(SwipeTime, diff, MathF.PI / 6f, m_padInput));
            m_names[m_gestures[^1]] = "Swipe " + name;
        }

        m_gestures.Add(new GestureHold(HoldTime, m_padInput));
        m_names[m_gestures[^1]] = "Hold";
        m_manager = new GestureManager(m_gestures);
        m_manager.AddListener(OnGesture);
        // PadInput already uses this reader, so no switch takes place; the call is for the button
        // colours, the description and the first Refresh.
        UseReader(m_mouseReader);
    }

    public override void Update(float deltaTime)
    {
        // Touches are read before drawing, so the dots and trails use what OnTouch stored in this
        // same frame.
        m_padInput?.Update(deltaTime);
        for (int finger = 0; finger < 2; finger++)
        {
            // For a finger never seen, the lookup leaves a default state with zero points. They
            // are not drawn, because down is then false.
            bool down = m_fingers.TryGetValue(finger, out var state) && state.Down;
            m_dots[finger]!.SceneObject.SetActive(down);
            m_trail[0] = Local(state.From);
            m_trail[1] = Local(state.At);
            // An empty span when the finger is up removes the line left from its last movement.
            m_trails[finger]!.SetPositions(m_trail.AsSpan(0, down ? 2 : 0));
            if (down)
            {
                // The dot is 70 units wide and placed by its top-left corner, so half of that is
                // taken off x and added to y. A finger at (500, -400) puts the corner at (465,
                // -365).
                m_dots[finger]!.AnchoredPosition = new Vector2(m_trail[1].X - 35f, m_trail[1].Y + 35f);
            }
        }
    }

    public override void ReportState(JsonObject state)
    {
        state["taps"] = m_taps;
        state["swipes"] = m_swipes;
        state["holds"] = m_holds;
        state["last"] = m_lastGesture;
        state["hold"] = m_holdPhase.ToString();
        var fingers = new JsonArray();
        foreach ((int id, var finger) in m_fingers)
        {
            // Lifted fingers are still in the dictionary and must be skipped.
            if (finger.Down)
            {
                fingers.Add(id);
            }
        }

        state["fingers"] = fingers;
    }

    /// <summary>
    /// Releases listeners before their sources: the manager, the gestures it hears, then the input
    /// they hear. The null checks let a page close without having been built.
    /// </summary>
    public override void Close()
    {
        m_manager?.Dispose();
        foreach (Gesture gesture in m_gestures)
        {
            gesture.Dispose();
        }

        m_padInput?.Dispose();
    }

    /// <summary>
    /// Tests a canvas point against the pad's current bounds, edges included.
    /// </summary>
    private bool IsOnPad(Vector2 point)
    {
        (Vector2 min, Vector2 max) = Ui.CanvasBounds(m_pad!);
        return point.X >= min.X && point.Y >= min.Y && point.X <= max.X && point.Y <= max.Y;
    }

    // Canvas point to the pad's own space (origin top-left, y up).
    private Vector3 Local(Vector2 canvasPoint) => new(m_pad!.InverseTransformPoint(canvasPoint), 0f);

    private void OnTouch(ITouch touch)
    {
        int id = touch.GetID();
        // There are two dots and two trails, so higher ids are not drawn. The gestures still
        // receive them, as they subscribe to PadInput on their own.
        if (id > 1)
        {
            return;
        }

        // A touch that has just begun has no earlier point, so its trail has no length. Later ones
        // step back by the delta: at (300, 200) with a delta of (20, 0) the trail starts at (280,
        // 200).
        Vector2 from = touch.GetPhase() == Phase.Began ? touch.GetPosition() : touch.GetPosition() - touch.GetDeltaPosition();
        m_fingers[id] = (from, touch.GetPosition(), touch.GetPhase() is not (Phase.Ended or Phase.Canceled));
    }

    private void OnGesture(IGesture gesture)
    {
        string name = m_names[gesture];
        if (gesture is IGestureHold hold)
        {
            m_holdPhase = hold.GetPhase();
            // A continuing hold refreshes the labels but is not logged, or its repeats would push
            // the other gestures out of the six lines.
            if (m_holdPhase == PhaseHold.Continued)
            {
                Refresh();
                return;
            }

            // Counted at the start alone, so one hold adds one however many phases follow. The
            // other phases still get a log line.
            if (m_holdPhase == PhaseHold.Began)
            {
                m_holds++;
            }

            name = "Hold " + m_holdPhase.ToString().ToLowerInvariant();
        }
        else if (gesture is IGestureSwipe)
        {
            m_swipes++;
        }
        else
        {
            m_taps++;
        }

        m_lastGesture = name;
        m_log.Insert(0, string.Format(CultureInfo.InvariantCulture, "{0,6:0.00} s  {1}", m_scene!.Time.RealtimeSinceStartup, name));
        // Each call inserts one line, so removing one is enough to keep the limit.
        if (m_log.Count > c_logLines)
        {
            m_log.RemoveAt(m_log.Count - 1);
        }

        Refresh();
    }

    // The gestures stay; the touches they hear come from the other reader, and fingers down now are cancelled.
    private void UseReader(InputManager reader)
    {
        // The switch comes first, so the Refresh below already shows whatever the cancelled
        // fingers changed.
        m_padInput!.Use(reader);
        bool mouse = reader == m_mouseReader;
        ((Image)m_mouseButton!.TargetGraphic!).Color = mouse ? Ui.ButtonColor : Ui.PanelLight;
        ((Image)m_touchButton!.TargetGraphic!).Color = mouse ? Ui.PanelLight : Ui.ButtonColor;
        m_readerText!.Value = mouse
            ? "InputManagerComputer: the mouse is a finger; hold Shift for a second one mirrored across the centre line."
            : "InputManagerMobile: every finger of a touch screen (the mouse is finger 0).";
        Refresh();
    }

    /// <summary>
    /// Rebuilds the labels from the fields, so callers change state first and then call this. The
    /// value "none" marks that nothing has been recognised yet.
    /// </summary>
    private void Refresh()
    {
        m_last!.Value = m_lastGesture == "none" ? "Try a gesture" : m_lastGesture;
        m_last.Color = m_lastGesture == "none" ? Ui.Muted : Ui.Accent;
        m_holdText!.Value = m_holdPhase is PhaseHold.Began or PhaseHold.Continued ? "holding..." : string.Empty;
        m_counts!.Value = string.Format(CultureInfo.InvariantCulture, "Taps {0}   Swipes {1}   Holds {2}", m_taps, m_swipes, m_holds);
        m_logText!.Value = m_log.Count == 0 ? "Recognised gestures are listed here, newest first." : string.Join("\n", m_log);
        m_logText.Color = m_log.Count == 0 ? Ui.Muted : Ui.TextColor;
    }

    /// <summary>The reader's touches of fingers that came down on the pad, so presses on the page's buttons make no gestures.</summary>
    private sealed class PadInput : IInputManager, IDisposable
    {
        private readonly Func<Vector2, bool> m_isOnPad;
        /// <summary>
        /// Ids of fingers that began on the pad and have not ended. Membership, not the current
        /// position, decides what is forwarded, so a swipe may run off the pad's edge.
        /// </summary>
        private readonly HashSet<int> m_onPad = new();
        private readonly Action<ITouch> m_onTouch;
        /// <summary>
        /// Begins as an empty delegate so that Forward can call it with nobody subscribed.
        /// </summary>
        private Action<ITouch> m_listeners = delegate { };
        private InputManager m_inner;

        public PadInput(InputManager inner, Func<Vector2, bool> isOnPad)
        {
            m_inner = inner;
            m_isOnPad = isOnPad;
            m_onTouch = Forward;
            inner.AddTouchListener(m_onTouch);
        }

        public void AddTouchListener(Action<ITouch> callback) => m_listeners += callback;

        /// <summary>
        /// Subtracting the last delegate gives null, so an empty one takes its place.
        /// </summary>
        public void RemoveTouchListener(Action<ITouch> callback) => m_listeners = (m_listeners - callback) ?? delegate { };

        public void Update(float deltaTime) => m_inner.Update(deltaTime);

        /// <summary>Listens to <paramref name="reader"/> from now on; the fingers the old one knew are cancelled first.</summary>
        public void Use(InputManager reader)
        {
            // Choosing the reader already in use leaves its fingers and subscription alone.
            if (reader == m_inner)
            {
                return;
            }

            // Has to happen while Forward is still subscribed and m_onPad still holds the ids;
            // otherwise the cancellations would not reach the listeners, and gestures and dots
            // would keep fingers that are gone.
            m_inner.ClearTouches();
            m_inner.RemoveTouchListener(m_onTouch);
            // Both readers may use the same ids, so a leftover one would let the new reader's
            // finger through without starting on the pad.
            m_onPad.Clear();
            m_inner = reader;
            reader.AddTouchListener(m_onTouch);
        }

        /// <summary>
        /// Only the current reader needs detaching; Use has already left the earlier ones.
        /// </summary>
        public void Dispose() => m_inner.RemoveTouchListener(m_onTouch);

        private void Forward(ITouch touch)
        {
            // The position is tested once, when the touch begins. A finger that lands outside and
            // slides in is ignored until it lifts.
            if (touch.GetPhase() == Phase.Began && m_isOnPad(touch.GetPosition()))
            {
                m_onPad.Add(touch.GetID());
            }

            if (!m_onPad.Contains(touch.GetID()))
            {
                return;
            }

            // The id is forgotten, but this last touch is still passed on below, since listeners
            // need it to finish.
            if (touch.GetPhase() is Phase.Ended or Phase.Canceled)
            {
                m_onPad.Remove(touch.GetID());
            }

            m_listeners(touch);
        }
    }
}
