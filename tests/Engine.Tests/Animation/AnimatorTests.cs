/*
 * Plays clips built in code on a headless host and checks what the animator writes to components
 * and which methods its events call. Most tests follow one path: make a clip, let Build put it on
 * a root object, add child objects where curves need them, call Play, then advance time with
 * host.Step and read the results. The small component classes nested here are the targets, and
 * curves and events reach them by type and member name alone. Renaming one of those classes or
 * members therefore breaks the strings in the tests.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// Target for events, which find its methods by name. It keeps the calls in order, so a test
    /// can compare the whole sequence at once.
    /// </summary>
    private sealed class EventRecorder : Component
    {
        public List<string> Calls { get; } = new();

        public System.Action<string>? OnEvent { get; set; }

        public void HandleAnimationEvent(string name)
        {
            Calls.Add(name);
            // Runs while the animator is still inside its event call, which lets a test start
            // another clip from within an event.
            OnEvent?.Invoke(name);
        }

        public void Ping() => Calls.Add("ping");
    }

    /// <summary>
    /// Has no public member called color and no way to set Lit, so the curves "color.a" and "lit"
    /// can only succeed by reaching the private fields m_color and m_lit.
    /// </summary>
    private sealed class Glow : Component
    {
        private Color m_color = Color.White;
        /// <summary>
        /// No code here assigns it; only a curve can turn it on.
        /// </summary>
        private bool m_lit;

        public float Intensity { get; set; }

        public Color Tint => m_color;

        public bool Lit => m_lit;
    }

    private class GaugeBase : Component
    {
        /// <summary>
        /// Reflection on the derived type does not expose a base class's private setter, so driving
        /// this from Gauge means going to the type that declares it.
        /// </summary>
        public float Needle { get; private set; }
    }

    // Properties of every kind a curve drives whole or by channel, one inherited with a private setter.
    private sealed class Gauge : GaugeBase
    {
        public int Level { get; set; }

        public double Weight { get; set; }

        public bool On { get; set; }

        public Color Tint { get; set; } = Color.White;

        /// <summary>
        /// Starts at 7 instead of zero so that a channel overwritten by mistake shows up in the
        /// text compared.
        /// </summary>
        public Vector2 Offset { get; set; } = new(7f, 7f);

        public Vector4 Extent { get; set; } = new(7f, 7f, 7f, 7f);

        /// <summary>
        /// Returns a value on purpose: an event must be able to call a method that is not void.
        /// </summary>
        public int Answer(string name) => name.Length;
    }

    private static (HeadlessHost Host, Animator Animator, EventRecorder Recorder) Build(params AnimationClip[] clips)
    {
        // The root is never handed to the host, yet host.Step drives its animator. The host is
        // made before any scene object, and tests that add children do so after this call and
        // before Play.
        var host = new HeadlessHost();
        var root = new SceneObject("Title");
        Animator animator = root.AddComponent<Animator>();
        EventRecorder recorder = root.AddComponent<EventRecorder>();
        animator.Clips.AddRange(clips);
        return (host, animator, recorder);
    }

    private static AnimationClip ClipWithEvents(string name, float length, AnimationWrapMode mode, params float[] times)
    {
        var clip = new AnimationClip(name, length, mode);
        for (int i = 0; i < times.Length; i++)
        {
            // The number in the name is the position in the argument list, not the order in time:
            // times 0.5, 0, 0.25 give e0 at 0.5, e1 at 0 and e2 at 0.25.
            clip.AddEvent(times[i], "HandleAnimationEvent", "e" + i);
        }

        return clip;
    }

    /// <summary>
    /// The steps cover many small frames, a step that does not divide the length evenly (0.3
    /// reaches 0.9, then passes 1), and a single step far beyond the end.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, AnimationWrapMode.Once)]
    [InlineData(0.3f, AnimationWrapMode.Once)]
    [InlineData(10f, AnimationWrapMode.Once)]
    [InlineData(0.3f, AnimationWrapMode.ClampForever)]
    [InlineData(10f, AnimationWrapMode.ClampForever)]
    public void EventsFireOnceEachInTimeOrderWhateverTheFrameStep(float step, AnimationWrapMode mode)
    {
        // Added out of order: the clip keeps them in time order. The last one sits exactly at the end.
        AnimationClip clip = ClipWithEvents("Intro", 1f, mode, 0.5f, 0f, 0.25f, 1f);
        var (host, animator, recorder) = Build(clip);
        var raised = new List<string>();
        animator.AnimationEventRaised += (function, parameter) => raised.Add(function + ":" + parameter);

        animator.Play("Intro");
        // The cap makes a clock that stands still fail the asserts below instead of hanging the
        // run. The smallest step, 1/60, needs about 60 rounds.
        for (int i = 0; i < 200 && animator.Time < 1f; i++)
        {
            host.Step(step);
        }

        // One more step after the end shows that the final event does not fire again and that the
        // time stays at 1 instead of running on.
        host.Step(step);
        // The modes differ only here: ClampForever still counts as playing while it holds the end,
        // whereas Once has stopped.
        Assert.Equal(mode == AnimationWrapMode.ClampForever, animator.IsPlaying);
        Assert.Equal(1f, animator.Time);
        Assert.Equal(new[] { "e1", "e2", "e0", "e3" }, recorder.Calls);
        Assert.Equal(new[] { "HandleAnimationEvent:e1", "HandleAnimationEvent:e2", "HandleAnimationEvent:e0", "HandleAnimationEvent:e3" }, raised);
    }

    [Fact]
    public void AClipNamedToPlayOnCreateStartsWithTheComponent()
    {
        var host = new HeadlessHost();
        var sceneObject = new SceneObject("Rays");
        // Kept inactive until the clips and PlayOnCreate are set. On an active object the
        // component could start before it has anything to play.
        sceneObject.SetActive(false);
        Animator animator = sceneObject.AddComponent<Animator>();
        // The clip is named by a path but played as "spin": folder and .anim.json ending are
        // dropped for the lookup.
        animator.Clips.Add(new AnimationClip("anims/spin.anim.json", 1f, AnimationWrapMode.Loop));
        animator.PlayOnCreate = "spin";

        sceneObject.SetActive(true);
        host.Step(0.25f);

        Assert.True(animator.IsPlaying);
        Assert.Equal(0.25f, animator.Time);
    }

    [Fact]
    public void AnEventFiresInTheFrameThatReachesItsTime()
    {
        AnimationClip clip = ClipWithEvents("Intro", 1f, AnimationWrapMode.Once, 0.5f);
        var (host, animator, recorder) = Build(clip);
        animator.Play("Intro");

        // 0.25 + 0.2 = 0.45 stops short of the event at 0.5; the next 0.05 lands on it, and
        // reaching the time exactly counts.
        host.Step(0.25f);
        host.Step(0.2f);
        Assert.Empty(recorder.Calls);
        host.Step(0.05f);
        Assert.Equal(new[] { "e0" }, recorder.Calls);
    }

    /// <summary>
    /// Both rows cover the same 2.5 seconds, once in 25 frames and once in a single one, so a step
    /// longer than the clip must replay every round it passes.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 25)]
    [InlineData(2.5f, 1)]
    public void ALoopingClipFiresItsEventsAgainEachRound(float step, int frames)
    {
        AnimationClip clip = ClipWithEvents("Pulse", 1f, AnimationWrapMode.Loop, 0f, 0.5f);
        var (host, animator, recorder) = Build(clip);
        animator.Play("Pulse");

        for (int i = 0; i < frames; i++)
        {
            host.Step(step);
        }

        // 2.5 s of a 1 s loop: starts at 0, 1 and 2, middles at 0.5, 1.5 and 2.5.
        Assert.Equal(new[] { "e0", "e1", "e0", "e1", "e0", "e1" }, recorder.Calls);
        Assert.True(animator.IsPlaying);
        // The time is wrapped into the clip, 2.5 - 2 = 0.5. Three decimals leave room for the
        // rounding of 25 additions of 0.1.
        Assert.Equal(0.5f, animator.Time, 3);
    }

    [Fact]
    public void CurvesDriveTransformPropertiesAndHoldTheEnd()
    {
        var clip = new AnimationClip("Grow", 1f);
        // An empty path means the animator's own object; "Logo/Title" below is followed through
        // child names.
        clip.AddCurve(string.Empty, "Transform", "localScale.x", AnimationCurve.Linear(0f, 0f, 1f, 2f));
        clip.AddCurve("Logo/Title", "Transform", "localScale.y", AnimationCurve.Linear(0f, 1f, 1f, 3f));
        clip.AddCurve("Logo/Title", "Transform", "localEulerAngles.z", AnimationCurve.Linear(0f, 0f, 1f, 90f));
        var (host, animator, _) = Build(clip);
        var logo = new SceneObject("Logo");
        logo.Transform.SetParent(animator.Transform, false);
        var title = new SceneObject("Title");
        title.Transform.SetParent(logo.Transform, false);

        animator.Play("Grow");
        // Play itself applies the values at time 0, before any step, so no frame shows the old
        // scale.
        Assert.Equal(0f, animator.Transform.LocalScale.X);
        host.Step(0.5f);
        // Half of 0 to 2 is 1, the same as the untouched Y and Z, so this also proves that they
        // kept their 1.
        Assert.Equal(new Vector3(1f, 1f, 1f), animator.Transform.LocalScale);
        Assert.Equal(2f, title.Transform.LocalScale.Y, 4);
        Assert.Equal(45f, title.Transform.LocalEulerAngles.Z, 3);
        // The first step overshoots the end and must clamp to it; the second runs after the clip
        // has stopped and must leave the values alone.
        host.Step(5f);
        host.Step(0.5f);
        Assert.Equal(2f, animator.Transform.LocalScale.X);
        Assert.Equal(3f, title.Transform.LocalScale.Y, 4);
    }

    [Theory]
    [InlineData("localPosition.x")]
    [InlineData("localPosition.y")]
    [InlineData("localPosition.z")]
    [InlineData("anchoredPosition.x")]
    [InlineData("anchoredPosition.y")]
    [InlineData("localScale.x")]
    [InlineData("localScale.y")]
    [InlineData("localScale.z")]
    [InlineData("localEulerAngles.z")]
    [InlineData("sizeDelta.x")]
    [InlineData("sizeDelta.y")]
    public void EachTransformChannelWritesOnlyItsOwnAxis(string property)
    {
        var clip = new AnimationClip("Set", 1f);
        clip.AddCurve(string.Empty, "Transform", property, AnimationCurve.Constant(0f, 1f, 7f));
        var (_, animator, _) = Build(clip);
        Transform transform = animator.Transform;
        // Read before Play, since Play already writes the curve's first value. These are the
        // values the other axes must keep.
        float[] expected = ReadChannels(transform, property);
        // The property's last letter picks the slot: "localScale.y" ends in y, index 1, so only
        // the second number is expected to become 7.
        expected["xyz".IndexOf(property[^1], System.StringComparison.Ordinal)] = 7f;

        animator.Play("Set");

        float[] actual = ReadChannels(transform, property);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], actual[i], 3);
        }
    }

    /// <summary>
    /// Cuts the axis off the property name and returns all axes of that vector in x, y, z order, as
    /// the index in the calling test requires. Any name not listed is read as sizeDelta.
    /// </summary>
    private static float[] ReadChannels(Transform transform, string property) => property[..property.IndexOf('.', System.StringComparison.Ordinal)] switch
    {
        "localPosition" => [transform.LocalPosition.X, transform.LocalPosition.Y, transform.LocalPosition.Z],
        "anchoredPosition" => [transform.AnchoredPosition.X, transform.AnchoredPosition.Y],
        "localScale" => [transform.LocalScale.X, transform.LocalScale.Y, transform.LocalScale.Z],
        "localEulerAngles" => [transform.LocalEulerAngles.X, transform.LocalEulerAngles.Y, transform.LocalEulerAngles.Z],
        _ => [transform.SizeDelta.X, transform.SizeDelta.Y],
    };

    [Fact]
    public void OtherComponentsAndTheActiveFlagAreDrivenThroughTheirMembers()
    {
        var clip = new AnimationClip("Glow", 1f);
        clip.AddCurve("Bulb", "Glow", "intensity", AnimationCurve.Linear(0f, 0f, 1f, 4f));
        clip.AddCurve("Bulb", "Glow", "color.a", AnimationCurve.Linear(0f, 1f, 1f, 0f));
        // A bool follows a number curve: 0.25 reads as false and 0.75 as true. The active flag
        // runs the other way, from 1 to 0, and so flips in the same step.
        clip.AddCurve("Bulb", "Glow", "lit", AnimationCurve.Linear(0f, 0f, 1f, 1f));
        clip.AddCurve("Bulb", "SceneObject", "active", AnimationCurve.Linear(0f, 1f, 1f, 0f));
        var (host, animator, _) = Build(clip);
        var bulb = new SceneObject("Bulb");
        bulb.Transform.SetParent(animator.Transform, false);
        Glow glow = bulb.AddComponent<Glow>();

        animator.Play("Glow");
        host.Step(0.25f);
        Assert.Equal(1f, glow.Intensity, 4);
        Assert.Equal(0.75f, glow.Tint.A, 4);
        Assert.False(glow.Lit);
        Assert.True(bulb.ActiveSelf);

        // Now at 0.75. The bulb is switched off in this step, yet its Glow must still receive the
        // values for the same moment.
        host.Step(0.5f);
        Assert.Equal(3f, glow.Intensity, 4);
        // Only alpha is driven, so red keeps its starting 1; writing the whole colour from one
        // channel would show here.
        Assert.Equal(1f, glow.Tint.R);
        Assert.True(glow.Lit);
        Assert.False(bulb.ActiveSelf);
    }

    /// <summary>
    /// The two level rows fix the rounding: 0.75 becomes 1 and 2.4 becomes 2, so whole numbers are
    /// rounded to the nearest, not cut off.
    /// </summary>
    public static TheoryData<string, float, string> GaugeProperties => new()
    {
        // The property, the curve's value at a quarter of its second (it runs from 0 to four times that), and what the gauge then shows.
        { "level", 0.75f, "Level 1" },
        { "level", 2.4f, "Level 2" },
        { "weight", 1f, "Weight 1" },
        { "on", 0.25f, "On False" },
        { "on", 1f, "On True" },
        { "tint.g", 0.25f, "Tint 1 0.25 1 1" },
        { "tint.a", 0.5f, "Tint 1 1 1 0.5" },
        { "offset.y", 2f, "Offset 7 2" },
        { "extent.w", 2f, "Extent 7 7 7 2" },
        { "needle", 3f, "Needle 3" },
    };

    [Theory]
    [MemberData(nameof(GaugeProperties))]
    public void PropertiesAreDrivenWholeOrByChannel(string property, float quarterValue, string shown)
    {
        var clip = new AnimationClip("Gauge", 1f);
        // The curve is straight over one second, so an end value of quarterValue * 4 gives exactly
        // quarterValue at 0.25. For "offset.y", 2 becomes a curve up to 8.
        clip.AddCurve("Dial", "Gauge", property, AnimationCurve.Linear(0f, 0f, 1f, quarterValue * 4f));
        // Falls inside the single step below, so each row also calls a method with a return value
        // while its curve is being applied.
        clip.AddEvent(0.1f, nameof(Gauge.Answer), "returns a value the call drops");
        var (host, animator, _) = Build(clip);
        var dial = new SceneObject("Dial");
        dial.Transform.SetParent(animator.Transform, false);
        Gauge gauge = dial.AddComponent<Gauge>();

        animator.Play("Gauge");
        host.Step(0.25f);

        string member = property.Split('.')[0];
        // The cast on the first arm makes the whole switch a FormattableString, which puts off
        // formatting until the culture is chosen below. As plain strings, 0.25 could come out with
        // a decimal comma.
        FormattableString value = member switch
        {
            "level" => (FormattableString)$"Level {gauge.Level}",
            "weight" => $"Weight {gauge.Weight}",
            "on" => $"On {gauge.On}",
            "tint" => $"Tint {gauge.Tint.R} {gauge.Tint.G} {gauge.Tint.B} {gauge.Tint.A}",
            "offset" => $"Offset {gauge.Offset.X} {gauge.Offset.Y}",
            "extent" => $"Extent {gauge.Extent.X} {gauge.Extent.Y} {gauge.Extent.Z} {gauge.Extent.W}",
            _ => $"Needle {gauge.Needle}",
        };
        Assert.Equal(shown, FormattableString.Invariant(value));
    }

    [Fact]
    public void UnknownBindingsAreWarnedAboutOnceAndSkipped()
    {
        var clip = new AnimationClip("anims/broken.anim.json", 1f);
        // Three bindings that fail in different ways: no such child, no such axis, no such member.
        // The fourth is valid and comes last, so a fault that stopped the binding would leave it
        // undriven.
        clip.AddCurve("Missing", "Transform", "localScale.x", AnimationCurve.Linear(0f, 0f, 1f, 1f));
        clip.AddCurve(string.Empty, "Transform", "localScale.w", AnimationCurve.Linear(0f, 0f, 1f, 1f));
        clip.AddCurve(string.Empty, "EventRecorder", "volume", AnimationCurve.Linear(0f, 0f, 1f, 1f));
        clip.AddCurve(string.Empty, "Transform", "localScale.y", AnimationCurve.Linear(0f, 1f, 1f, 5f));
        var (host, animator, _) = Build(clip);
        var warnings = new List<string>();
        // Silences the log's output; the messages still reach the handler below.
        host.Log.Output = null;
        host.Log.MessageLogged += (text, _, kind) =>
        {
            if (kind == LogKind.Warning)
            {
                warnings.Add(text);
            }
        };

        animator.Play("broken");
        host.Step(0.5f);
        // Playing the same clip again must not repeat the warnings. It also restarts at time 0.
        animator.Play("broken");
        host.Step(0.5f);

        Assert.Equal(3, warnings.Count);
        Assert.All(warnings, w => Assert.Contains("broken", w, System.StringComparison.Ordinal));
        Assert.Contains("'Missing'", warnings[0], System.StringComparison.Ordinal);
        Assert.Contains("localScale.w", warnings[1], System.StringComparison.Ordinal);
        Assert.Contains("volume", warnings[2], System.StringComparison.Ordinal);
        // The restart puts the time at 0.5 again, so 1 + 4 * 0.5 = 3. Had the second Play carried
        // on from before, this would be 5.
        Assert.Equal(3f, animator.Transform.LocalScale.Y, 4);
    }

    [Fact]
    public void PlayingAClipTheAnimatorDoesNotHoldWarnsWithObjectAndName()
    {
        var (host, animator, _) = Build(ClipWithEvents("TitleIntro", 1f, AnimationWrapMode.Once));
        var warnings = new List<string>();
        host.Log.Output = null;
        // Collects messages of any kind, so the Single below also rules out further log lines
        // beside the warning.
        host.Log.MessageLogged += (text, _, kind) => warnings.Add(text);

        animator.Play("TitleOutro");

        string warning = Assert.Single(warnings);
        Assert.Contains("'Title'", warning, System.StringComparison.Ordinal);
        Assert.Contains("'TitleOutro'", warning, System.StringComparison.Ordinal);
        Assert.False(animator.IsPlaying);
    }

    [Fact]
    public void EventsCallNamedMethodsWithAStringOrWithoutArguments()
    {
        var clip = new AnimationClip("Intro", 1f);
        clip.AddEvent(0.5f, "HandleAnimationEvent", "IntroAnimationComplete");
        clip.AddEvent(0.5f, "Ping");
        // No component has this method. The event must be passed over without an exception, and
        // the two that share its time still run, in the order they were added.
        clip.AddEvent(0.5f, "NoSuchMethod", "ignored");
        var (host, animator, recorder) = Build(clip);

        animator.Play("Intro");
        host.Step(1f);

        Assert.Equal(new[] { "IntroAnimationComplete", "ping" }, recorder.Calls);
    }

    [Fact]
    public void AHandlerThatPlaysAnotherClipEndsTheOldClipsEvents()
    {
        AnimationClip intro = ClipWithEvents("Intro", 1f, AnimationWrapMode.Once, 0.2f, 0.4f, 0.6f);
        var outro = new AnimationClip("Outro", 1f);
        outro.AddEvent(0f, "HandleAnimationEvent", "outroStart");
        outro.AddEvent(1f, "HandleAnimationEvent", "outroEnd");
        var (host, animator, recorder) = Build(intro, outro);
        recorder.OnEvent = name =>
        {
            // Without this check the handler would start Outro again for its own events, which are
            // recorded through the same method.
            if (name == "e0")
            {
                animator.Play("Outro");
            }
        };

        animator.Play("Intro");
        // Five seconds cover all of Intro's events, but e0 switches clips, so e1 and e2 must be
        // dropped although this step passes their times. The second step makes sure Outro reaches
        // its end.
        host.Step(5f);
        host.Step(5f);

        Assert.Equal(new[] { "e0", "outroStart", "outroEnd" }, recorder.Calls);
        Assert.Same(outro, animator.CurrentClip);
        Assert.False(animator.IsPlaying);
    }
}
