/*
 * Builds one page of four button-driven effects beside a template that is instantiated and then
 * left to itself. Build places the pieces and keeps the handles the buttons need, so the handlers
 * work only after it. Bounce and Sheen reset the coin's scale and the band's position before they
 * start a tween, Score stops its previous tween, and Burst just emits more particles. The score
 * tween is the one kept in a field, so that the next press or Close can end it.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Korvel.Framework;

namespace Gallery.Pages;

/// <summary>
/// Effects: the framework's god rays, rotation and clock components from their template, and the bounce,
/// sheen, burst and score pop that effects are made of, built from the framework's tweens and the engine's particles.
/// </summary>
public sealed class EffectsPage : GalleryPage
{
    private Transform? m_coin;
    private Transform? m_sheen;
    private ParticleSystem? m_burst;
    private Text? m_score;
    private Tween? m_scoreTween;
    private int m_bounces;
    private int m_bursts;
    private int m_total;

    public override string Name => "Effects";

    public override string Title => "Effects";

    public override string Summary => "GodRayEffect2, RotationComponent, UIClock; bounce, sheen, burst and a score pop.";

    public override void Build(PageContext context)
    {
        Ui ui = context.Ui;
        context.Assets.Instantiate("Effects", context.Content);
        ui.Label(context.Content, "RaysTitle", "God rays and a turning star", 20f, 20f, 480f, 50f, 30, TextAnchor.MiddleCenter, Ui.Accent);
        ui.Label(context.Content, "ClockTitle", "UIClock", 520f, 20f, 460f, 50f, 30, TextAnchor.MiddleCenter, Ui.Accent);

        // Bounce: a punch of the coin's scale.
        Ui.Rect(context.Content, "BounceCell", 0f, 620f, 480f, 380f, Ui.Panel);
        m_coin = Ui.Rect(context.Content, "Coin", 165f, 680f, 150f, 150f, Color.White).Transform;
        // The punch should grow from the coin's middle, so the pivot moves to the centre; the
        // shift by 75, half the coin's 150, keeps the coin where it was.
        m_coin.Pivot = new Vector2(0.5f, 0.5f);
        m_coin.AnchoredPosition += new Vector2(75f, -75f);
        m_coin.SceneObject.GetComponent<Image>()!.Sprite = context.Assets.Sprite("icons/coins.png");
        ui.Button(context.Content, "Bounce", "Bounce", 140f, 880f, 200f, 90f, Bounce);

        // Sheen: a bright band crossing a masked panel.
        Image plate = Ui.Rect(context.Content, "SheenPlate", 520f, 620f, 480f, 240f, Ui.ButtonColor);
        // Clips the band to the plate, which hides it while it rests at x -160, left of the edge.
        plate.SceneObject.AddComponent<RectMask>();
        ui.Label(plate.Transform, "SheenText", "SHEEN", 0f, 0f, 480f, 240f, 72, TextAnchor.MiddleCenter, Color.White).Font = ui.DisplayFont;
        m_sheen = Ui.Rect(plate.Transform, "Band", -160f, -40f, 90f, 320f, Color.White.WithAlpha(0.35f)).Transform;
        m_sheen.LocalEulerAngles = new Vector3(0f, 0f, -20f);
        ui.Button(context.Content, "Sheen", "Sheen", 660f, 880f, 200f, 90f, Sheen);

        // Burst: coins thrown out by a particle system.
        Ui.Rect(context.Content, "BurstCell", 0f, 1040f, 480f, 440f, Ui.Panel);
        Transform emitter = Ui.Node(context.Content, "Emitter", 240f, 1220f, 1f, 1f);
        m_burst = emitter.SceneObject.AddComponent<ParticleSystem>();
        // Room for the 40 coins of one burst, but fewer than the 80 that two bursts within a
        // coin's lifetime ask for.
        m_burst.MaxParticles = 64;
        m_burst.PlayOnAwake = false;
        // With a rate of 0 and no play on awake, coins come from the Emit call in Burst.
        m_burst.EmissionRate = 0f;
        m_burst.Shape = ParticleShape.Circle;
        m_burst.ShapeRadius = 10f;
        m_burst.StartSpeedMin = 250f;
        m_burst.StartSpeedMax = 500f;
        m_burst.StartLifetimeMin = 0.6f;
        m_burst.StartLifetimeMax = 1.0f;
        m_burst.StartSizeMin = 28f;
        m_burst.StartSizeMax = 44f;
        m_burst.Gravity = 900f;
        ParticleRenderer particles = emitter.SceneObject.AddComponent<ParticleRenderer>();
        particles.Sprite = context.Assets.Sprite("fx/coin.png");
        particles.SortingOrder = 1;
        ui.Button(context.Content, "Burst", "Burst", 140f, 1370f, 200f, 90f, Burst);

        // Score pop: a count that rises and fades.
        Ui.Rect(context.Content, "ScoreCell", 520f, 1040f, 480f, 440f, Ui.Panel);
        m_score = ui.Label(context.Content, "Score", string.Empty, 520f, 1100f, 480f, 160f, 96, TextAnchor.MiddleCenter, Ui.Accent);
        m_score.Font = ui.DisplayFont;
        ui.Button(context.Content, "Score", "Score", 660f, 1370f, 200f, 90f, Score);
    }

    public override void ReportState(JsonObject state)
    {
        state["bounces"] = m_bounces;
        state["bursts"] = m_bursts;
        state["particles"] = m_burst?.ParticleCount ?? 0;
        // This is the target total, not the number on the label, which is still on its way there
        // while the tween runs.
        state["score"] = m_total;
    }

    public override void Close() => m_scoreTween?.Stop();

    private void Bounce()
    {
        m_bounces++;
        // Without this, a press in the middle of a punch would start from a stretched coin.
        m_coin!.LocalScale = Vector3.One;
        Tween.PunchScaleRectTransform(m_coin, new Vector3(0.4f, 0.4f, 0f), 0.6f, 8, 0.6f, null);
    }

    /// <summary>
    /// Puts the band back at the left, since the last run left it past the right edge, then sweeps
    /// it from -160 to 560, beyond the plate's width of 480.
    /// </summary>
    private void Sheen()
    {
        m_sheen!.AnchoredPosition = new Vector2(-160f, m_sheen.AnchoredPosition.Y);
        Tween.MoveRectTransformX(m_sheen, 560f, 0.7f, Ease.InOutSine);
    }

    private void Burst()
    {
        m_bursts++;
        m_burst!.Emit(40);
    }

    /// <summary>
    /// Counts from the old total to the new one. From 0, a t of 0.5 shows 250 at scale 1.15 and
    /// alpha 0.7. OutBack can carry t past 1 before it settles, and 1.1 would briefly show 550.
    /// </summary>
    private void Score()
    {
        int from = m_total;
        m_total += 500;
        Text score = m_score!;
        // Two tweens running at once would write different numbers to one label.
        m_scoreTween?.Stop();
        m_scoreTween = Tween.FloatTo(0f, 1f, 0.8f, t =>
        {
            if (score.IsDestroyed)
            {
                return;
            }

            score.SetNumber(from + (int)((m_total - from) * t));
            score.Transform.LocalScale = Vector3.One * (1f + (0.3f * (1f - t)));
            score.Color = Ui.Accent.WithAlpha(0.4f + (0.6f * t));
        }, Ease.OutBack);
    }
}
