using System;
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// Steady frames of one screen of 500 UI objects (rows of images, texts and buttons in layout groups) with
/// running tweens on a fifth of them, an animator and a particle system, and the draw list built as a host
/// does. Reports the cost per frame and per object; a steady frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class SceneFrameBenchmarks
{
    private const int c_rows = 100;
    private const int c_objectsPerRow = 5;
    public const int ObjectCount = c_rows * c_objectsPerRow;

    private HeadlessHost m_host = null!;
    private DrawList m_drawList = null!;
    private Transform[] m_punched = null!;
    private Action[] m_restartPunch = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(new HostOptions { Seed = 1 });
        m_drawList = new DrawList();
        var canvas = new SceneObject("Screen");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<PointerReceiver>();
        var list = new SceneObject("List");
        list.Transform.SetParent(canvas.Transform, false);
        list.Transform.SizeDelta = new Vector2(1000, 1800);
        VerticalLayoutGroup column = list.AddComponent<VerticalLayoutGroup>();
        column.ControlChildWidth = true;
        column.ControlChildHeight = true;
        m_punched = new Transform[c_rows / 5];
        m_restartPunch = new Action[m_punched.Length];
        for (int i = 0; i < c_rows; i++)
        {
            var row = new SceneObject("Row" + i);
            row.Transform.SetParent(list.Transform, false);
            HorizontalLayoutGroup rowGroup = row.AddComponent<HorizontalLayoutGroup>();
            rowGroup.ControlChildWidth = true;
            rowGroup.ControlChildHeight = true;
            Image icon = Add(row, "Icon").AddComponent<Image>();
            Text label = Add(row, "Label").AddComponent<Text>();
            label.Value = "Item number " + i.ToString(CultureInfo.InvariantCulture);
            SceneObject buy = Add(row, "Buy");
            buy.AddComponent<Button>().TargetGraphic = buy.AddComponent<Image>();
            Add(buy, "Price").AddComponent<Text>().Value = (i * 10).ToString(CultureInfo.InvariantCulture);

            // A fifth of the rows fade their icon for ever; another fifth punch their label again and again.
            if (i % 5 == 0)
            {
                m_host.Scene.Tweens.Float(0f, 1f, 1e6f, value => icon.Color = new Color(1f, 1f, 1f, value), Easing.InOutQuad);
            }
            else if (i % 5 == 1)
            {
                int slot = i / 5;
                m_punched[slot] = label.Transform;
                m_restartPunch[slot] = () => Punch(slot);
                Punch(slot);
            }
        }

        var clip = new AnimationClip("pulse", 1f, AnimationWrapMode.Loop);
        clip.AddCurve(string.Empty, "Transform", "localScale.x", AnimationCurve.EaseInOut(0f, 1f, 1f, 1.2f));
        clip.AddCurve(string.Empty, "Transform", "localEulerAngles.z", AnimationCurve.Linear(0f, 0f, 1f, 360f));
        SceneObject effect = Add(canvas, "Effect");
        effect.AddComponent<Animator>().Play(clip);
        ParticleSystem particles = effect.AddComponent<ParticleSystem>();
        particles.MaxParticles = 200;
        particles.EmissionRate = 60f;
        effect.AddComponent<ParticleRenderer>();

        // Past the first seconds every pool, buffer and cache has reached its steady size.
        for (int i = 0; i < 240; i++)
        {
            Frame();
        }
    }

    [Benchmark(Description = "one frame of 500 UI objects, tweens, an animator and particles")]
    public int Frame()
    {
        m_host.Step(1f / 60f);
        DrawListBuilder.Build(m_host.Scene, m_drawList);
        return m_drawList.Count;
    }

    [Benchmark(Description = "the same frame, per UI object", OperationsPerInvoke = ObjectCount)]
    public int FramePerObject() => Frame();

    private void Punch(int slot)
    {
        m_host.Scene.Tweens.PunchScale(m_punched[slot], new Vector3(0.2f, 0.2f, 0f), 0.5f, 8, 0.7f).OnComplete(m_restartPunch[slot]);
    }

    private static SceneObject Add(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }
}
