/*
 * Shows an on-screen controller's sticks and buttons, the readings of connected hardware pads, and
 * a ball driven by the acceleration reading. Build creates the controls and labels; Update then
 * advances the controller, counts presses, advances the tilt recogniser, moves the ball and
 * rewrites the labels, in that order. Tilts arrive through the OnTilt callback, which just records
 * them for the next text refresh. The ball's position and speed are kept relative to the tray's
 * centre with y up, and PlaceBall turns the position into anchored coordinates. ReportState
 * publishes the counters and positions as JSON.
 */
using System;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Korvel.Framework.Gamepad;
using Korvel.Framework.Tilt;
using GamepadButton = Engine.GamepadButton;

namespace Gallery.Pages;

/// <summary>
/// The on-screen gamepad and tilt: a <see cref="ControllerComponent"/> from a template (two
/// <see cref="JoystickComponent"/>s, four <see cref="ButtonComponent"/>s) with its readings, the computer's real pads,
/// and a tray whose ball rolls with <c>scene.Input.Acceleration</c>, tilts recognised by the tilt module's
/// <c>InputManagerMobile</c>.
/// </summary>
public sealed class GamepadPage : GalleryPage
{
    private const float c_trayTop = 820f;
    private const float c_traySize = 520f;
    private const float c_ball = 70f;

    // Units per second squared for a reading of one gravity along the tray, and the share of speed a wall keeps.
    private const float c_gravity = 2400f;
    private const float c_bounce = 0.5f;

    private static readonly string[] s_buttonNames = { "A", "B", "X", "Y" };

    private readonly int[] m_presses = new int[4];
    /// <summary>
    /// Each button's state at the last Update, sharing its index with m_buttonsInOrder, m_presses
    /// and s_buttonNames. Comparing against it turns a long press into a single count.
    /// </summary>
    private readonly Korvel.Framework.Gamepad.InputState[] m_states = new Korvel.Framework.Gamepad.InputState[4];
    private IController? m_controller;

    // A, B, X and Y, as the names above.
    private IButton[] m_buttonsInOrder = Array.Empty<IButton>();
    private Korvel.Framework.Tilt.InputManagerMobile? m_tilts;
    private Scene? m_scene;
    private Text? m_sticks;
    private Text? m_buttons;
    private Text? m_pads;
    private Text? m_reading;
    private Text? m_tiltLog;
    private Transform? m_ball;
    /// <summary>
    /// Offset of the ball's centre from the tray's centre, in units. Roll keeps each axis within
    /// 225 either way.
    /// </summary>
    private Vector2 m_ballAt;
    private Vector2 m_ballSpeed;
    private int m_tiltCount;
    private string m_lastTilt = "none";

    public override string Name => "Gamepad";

    public override string Title => "Gamepad and tilt";

    public override string Summary => "ControllerComponent: on-screen sticks and buttons; tilt readings roll a ball.";

    /// <summary>The arrow keys tilt the tray here, so they do not turn pages.</summary>
    public override bool UsesArrowKeys => true;

    public override void Build(PageContext context)
    {
        m_scene = context.Scene;
        Ui ui = context.Ui;
        ui.Label(context.Content, "PadTitle", "On-screen gamepad: drag the sticks, press the buttons", 0f, 0f, 1000f, 60f, 34, color: Ui.Accent);
        Transform gamepadArea = Ui.Node(context.Content, "GamepadArea", 0f, 70f, 1000f, 380f);
        SceneObject gamepad = context.Assets.Instantiate("Gamepad", gamepadArea);
        // The template must carry a ControllerComponent; without one this line throws and the page
        // is left half built.
        m_controller = gamepad.GetComponent<ControllerComponent>()!.CreateController();
        // The order must match s_buttonNames, because presses and states are shown and reported by
        // index under those names.
        m_buttonsInOrder = new[] { m_controller.GetButtonA(), m_controller.GetButtonB(), m_controller.GetButtonX(), m_controller.GetButtonY() };
        m_sticks = ui.Label(context.Content, "Sticks", string.Empty, 0f, 460f, 1000f, 50f, 32);
        m_buttons = ui.Label(context.Content, "Buttons", string.Empty, 0f, 510f, 1000f, 50f, 32);
        m_pads = ui.Label(context.Content, "Pads", string.Empty, 0f, 580f, 1000f, 100f, 28, TextAnchor.UpperLeft, Ui.Muted);
        m_pads.HorizontalOverflow = HorizontalWrapMode.Wrap;

        ui.Label(context.Content, "TiltTitle", "Tilt: the arrow keys, or a real pad's left stick, tip the device", 0f, 740f, 1000f, 60f, 34, color: Ui.Accent);
        Image tray = Ui.Rect(context.Content, "Tray", 0f, c_trayTop, c_traySize, c_traySize, Ui.Panel);
        // The line is 2 units thick, so it starts 1 unit before the middle: 260 - 1 = 259.
        Ui.Rect(tray.Transform, "Cross", (c_traySize / 2f) - 1f, 20f, 2f, c_traySize - 40f, Ui.PanelLight);
        Ui.Rect(tray.Transform, "CrossH", 20f, (c_traySize / 2f) - 1f, c_traySize - 40f, 2f, Ui.PanelLight);
        // A child of the tray, so PlaceBall works in tray coordinates. The zero position given
        // here is replaced by the PlaceBall call that ends Build.
        Image ball = Ui.Rect(tray.Transform, "Ball", 0f, 0f, c_ball, c_ball, Ui.Accent);
        ball.Sprite = context.Assets.Sprite("buttons/round.png");
        m_ball = ball.Transform;
        m_reading = ui.Label(context.Content, "Reading", string.Empty, 550f, c_trayTop, 450f, 260f, 32, TextAnchor.UpperLeft);
        m_tiltLog = ui.Label(context.Content, "Tilts", string.Empty, 550f, c_trayTop + 280f, 450f, 240f, 32, TextAnchor.UpperLeft, Ui.Muted);
        // Speed is zeroed along with position, or the ball would roll straight off the centre
        // again. The handler moves no graphic itself; the next Roll does.
        ui.Button(context.Content, "CentreBall", "Centre the ball", 550f, c_trayTop + c_traySize - 90f, 450f, 90f, () => m_ballSpeed = m_ballAt = Vector2.Zero, 34, Ui.PanelLight);
        ui.Label(context.Content, "Hint", "Esc: index; Previous and Next turn pages (the arrow keys tilt on this page).",
            0f, 1400f, 1000f, 100f, 30, TextAnchor.UpperLeft, Ui.Muted).HorizontalOverflow = HorizontalWrapMode.Wrap;

        m_tilts = new Korvel.Framework.Tilt.InputManagerMobile(new InputAccelerometer(context.Scene.Input));
        m_tilts.AddTiltListener(OnTilt);
        PlaceBall();
    }

    public override void Update(float deltaTime)
    {
        // Both fields are filled by Build, so an Update that comes before it does nothing.
        if (m_controller is null || m_tilts is null)
        {
            return;
        }

        // The controller advances before the loop, which then compares the states after this
        // update with those saved in the previous one.
        m_controller.Update(deltaTime);
        for (int i = 0; i < m_buttonsInOrder.Length; i++)
        {
            Korvel.Framework.Gamepad.InputState state = m_buttonsInOrder[i].GetInputState();
            // Counts the change into Down, not the time spent there: Down, Down, another state,
            // then Down adds two presses.
            if (state == Korvel.Framework.Gamepad.InputState.Down && m_states[i] != Korvel.Framework.Gamepad.InputState.Down)
            {
                m_presses[i]++;
            }

            m_states[i] = state;
        }

        // Runs before Show, so a tilt reported to OnTilt during this call appears in the same
        // frame's text.
        m_tilts.Update(deltaTime);
        Roll(deltaTime);
        Show();
    }

    public override void ReportState(JsonObject state)
    {
        var presses = new JsonObject();
        for (int i = 0; i < s_buttonNames.Length; i++)
        {
            presses[s_buttonNames[i]] = m_presses[i];
        }

        state["presses"] = presses;
        // Without a controller, before Build, the sticks are reported as zero instead of failing.
        Vector2 left = m_controller?.GetLeftJoystick().GetPosition() ?? Vector2.Zero;
        Vector2 right = m_controller?.GetRightJoystick().GetPosition() ?? Vector2.Zero;
        state["left"] = new JsonArray(MathF.Round(left.X, 2), MathF.Round(left.Y, 2));
        state["right"] = new JsonArray(MathF.Round(right.X, 2), MathF.Round(right.Y, 2));
        state["tilts"] = m_tiltCount;
        state["lastTilt"] = m_lastTilt;
        state["ball"] = new JsonArray(MathF.Round(m_ballAt.X), MathF.Round(m_ballAt.Y));
    }

    private void OnTilt(ITilt tilt)
    {
        Vector2 direction = tilt.GetDirection();
        // Vertical wins over horizontal, so a direction of (0.5, 0.5) is "up". "left" is what
        // remains when Y is zero and X is not positive.
        m_lastTilt = direction.Y > 0f ? "up" : direction.Y < 0f ? "down" : direction.X > 0f ? "right" : "left";
        m_tiltCount++;
    }

    // The ball runs down the slope: the reading's x across the tray, its z (the top tipped away) up it.
    private void Roll(float deltaTime)
    {
        Vector3 reading = m_scene!.Input.Acceleration;
        var slope = new Vector2(reading.X, -reading.Z);
        // A steady x reading of 0.5 accelerates the ball by 1200 units per second squared, which
        // is 20 units per second gained in a frame of 1/60 s.
        m_ballSpeed += slope * c_gravity * deltaTime;
        // Drag, scaled by frame time: a frame of 0.1 s keeps 92% of the speed. The floor of zero
        // matters for frames longer than 1.25 s, where the factor would turn negative and reverse
        // the ball.
        m_ballSpeed *= MathF.Max(0f, 1f - (0.8f * deltaTime));
        m_ballAt += m_ballSpeed * deltaTime;
        // How far the centre can move before the ball's edge meets a wall: (520 - 70) / 2 = 225.
        float reach = (c_traySize - c_ball) / 2f;
        // The axes are tested separately, so a hit in a corner bounces both in the same frame.
        for (int axis = 0; axis < 2; axis++)
        {
            float at = axis == 0 ? m_ballAt.X : m_ballAt.Y;
            if (MathF.Abs(at) > reach)
            {
                if (axis == 0)
                {
                    // The position is pulled back to the wall as well as the speed reversed. Left
                    // outside, the ball could still be beyond the wall next frame, flip its speed
                    // again and stick there.
                    m_ballAt.X = Math.Clamp(m_ballAt.X, -reach, reach);
                    // Reverses the speed and halves it: 300 into the wall becomes -150 away from
                    // it.
                    m_ballSpeed.X *= -c_bounce;
                }
                else
                {
                    m_ballAt.Y = Math.Clamp(m_ballAt.Y, -reach, reach);
                    m_ballSpeed.Y *= -c_bounce;
                }
            }
        }

        PlaceBall();
    }

    /// <summary>
    /// From centre-based coordinates to the ball's top-left corner, measured from the tray's
    /// top-left with y up. A centred ball lands at (225, -225), and one at Y = 225 touches the top
    /// edge with an anchored y of 0.
    /// </summary>
    private void PlaceBall() =>
        m_ball!.AnchoredPosition = new Vector2((c_traySize / 2f) + m_ballAt.X - (c_ball / 2f), -((c_traySize / 2f) - m_ballAt.Y - (c_ball / 2f)));

    private void Show()
    {
        Vector2 left = m_controller!.GetLeftJoystick().GetPosition();
        Vector2 right = m_controller.GetRightJoystick().GetPosition();
        m_sticks!.Value = $"Left stick ({Signed(left.X)}, {Signed(left.Y)})    Right stick ({Signed(right.X)}, {Signed(right.Y)})";
        var buttons = new StringBuilder();
        for (int i = 0; i < s_buttonNames.Length; i++)
        {
            buttons.Append(CultureInfo.InvariantCulture, $"{s_buttonNames[i]}: {m_states[i]} x{m_presses[i]}    ");
        }

        // Drops the four spaces that follow the last button.
        m_buttons!.Value = buttons.ToString().TrimEnd();
        m_pads!.Value = RealPads(m_scene!.Input);
        Vector3 reading = m_scene.Input.Acceleration;
        m_reading!.Value = FormattableString.Invariant(
            $"Acceleration (g)\nx {Signed(reading.X)}\ny {Signed(reading.Y)}\nz {Signed(reading.Z)}\nball speed {m_ballSpeed.Length():0} /s");
        m_tiltLog!.Value = m_tiltCount == 0 ? "No tilt recognised yet" : FormattableString.Invariant($"Tilts recognised: {m_tiltCount}\nlast: {m_lastTilt}");
    }

    // A signed reading with two decimals; minus zero shows as plus zero.
    private static string Signed(float value) => (value + 0f).ToString("+0.00;-0.00;+0.00", CultureInfo.InvariantCulture);

    /// <summary>
    /// Builds one line per connected pad with its left stick and the buttons held. The number is
    /// the slot, so a single pad in slot 1 is shown as "Pad 1".
    /// </summary>
    private static string RealPads(Engine.InputState input)
    {
        var text = new StringBuilder();
        for (int pad = 0; pad < Engine.InputState.GamepadCount; pad++)
        {
            GamepadState state = input.GetGamepad(pad);
            if (!state.IsConnected)
            {
                continue;
            }

            Vector2 stick = state.GetStick(right: false);
            text.Append(CultureInfo.InvariantCulture, $"Pad {pad}: left stick ({Signed(stick.X)}, {Signed(stick.Y)})");
            // Goes through the enum itself, so a button added to it is listed here without a
            // change.
            foreach (GamepadButton button in Enum.GetValues<GamepadButton>())
            {
                if (state.GetButton(button))
                {
                    text.Append(' ').Append(button);
                }
            }

            text.Append('\n');
        }

        // An empty builder means that no slot was connected, since a connected pad adds a line
        // even with nothing pressed.
        return text.Length == 0 ? "Real gamepads: none connected (scene.Input.GetGamepad)" : text.ToString().TrimEnd();
    }
}
