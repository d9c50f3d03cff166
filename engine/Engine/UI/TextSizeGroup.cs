using System;
using System.Collections.Generic;

namespace Engine.UI;

/// <summary>
/// Makes labels of one kind look even: the shown best-fit texts below its object that are its members share one
/// size, the smallest that every one of them fits at.
/// </summary>
/// <remarks>
/// Members are the texts whose object is named <see cref="Member"/> (a path's end such as "Header/Text" also
/// matches), or every best-fit text below when it is empty. Each member is drawn at its largest size times the
/// smallest share of its largest size that any member keeps on its own, never below its smallest size: members of
/// one largest size get one size; a member meant larger stays larger by the same ratio. The sizes follow the texts
/// and rectangles of the frame before, so a screen that opens settles on its first frames.
/// </remarks>
public sealed class TextSizeGroup : Component
{
    private const float c_epsilon = 0.0001f;

    private string m_member = string.Empty;
    private readonly List<Text> m_texts = new();

    /// <summary>The name (or the end of the path) of the members' objects; empty: every best-fit text below.</summary>
    public string Member
    {
        get => m_member;
        set => m_member = value ?? string.Empty;
    }

    /// <summary>The share of its largest size that every member is drawn at, as of the last <see cref="Apply"/>.</summary>
    public float Share { get; private set; } = 1f;

    protected override void OnLateUpdate(float deltaTime) => Apply();

    protected override void OnDisable()
    {
        base.OnDisable();
        foreach (Text text in m_texts)
        {
            text.SharedSize = 0;
        }

        m_texts.Clear();
    }

    /// <summary>Measures the members as they are now and gives each the group's size.</summary>
    public void Apply()
    {
        m_texts.Clear();
        SceneObject.GetComponentsInChildren(m_texts);
        for (int i = m_texts.Count - 1; i >= 0; i--)
        {
            if (!IsMember(m_texts[i]))
            {
                m_texts.RemoveAt(i);
            }
        }

        float share = 1f;
        foreach (Text text in m_texts)
        {
            share = MathF.Min(share, text.OwnFitSize / text.MaxSize);
        }

        Share = share;
        foreach (Text text in m_texts)
        {
            text.SharedSize = Math.Max(text.MinSize, (int)MathF.Floor((text.MaxSize * share) + c_epsilon));
        }
    }

    private bool IsMember(Text text) => text.BestFit && text.MaxSize > 0 && (m_member.Length == 0 || PathEndsWith(text.SceneObject, m_member));

    private static bool PathEndsWith(SceneObject sceneObject, string path)
    {
        SceneObject? current = sceneObject;
        int end = path.Length;
        while (current is not null)
        {
            int start = path.LastIndexOf('/', end - 1) + 1;
            if (!path.AsSpan(start, end - start).SequenceEqual(current.Name))
            {
                return false;
            }

            if (start == 0)
            {
                return true;
            }

            end = start - 1;
            current = current.Transform.Parent?.SceneObject;
        }

        return false;
    }
}
