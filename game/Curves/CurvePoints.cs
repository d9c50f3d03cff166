using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The three children that place a curve: start, middle and end, rebuilt into a curve whenever one of them moves.</summary>
internal sealed class CurvePoints
{
    private readonly Transform[] m_points = new Transform[3];
    private readonly Vector3[] m_last = new Vector3[3];
    private bool m_found;

    public BezierCurveQuadratic? Curve { get; private set; }

    /// <summary>Takes the three transforms after <paramref name="owner"/>'s own, when the tree holds exactly four.</summary>
    public void Find(Component owner)
    {
        var transforms = new List<Transform>(4);
        owner.SceneObject.GetComponentsInChildren(transforms, includeInactive: true);
        if (transforms.Count != 4)
        {
            owner.Scene.Log.LogWarning($"{owner.GetType().Name} on '{owner.Transform.GetPath()}' needs exactly three child points (start, middle, end) and has {transforms.Count - 1}.");
            return;
        }

        for (int i = 0; i < 3; i++)
        {
            m_points[i] = transforms[i + 1];
        }

        m_found = true;
        Rebuild();
    }

    /// <summary>Rebuilds the curve when a point moved; true when it did.</summary>
    public bool Refresh()
    {
        if (!m_found)
        {
            return false;
        }

        for (int i = 0; i < 3; i++)
        {
            if (m_points[i].Position != m_last[i])
            {
                Rebuild();
                return true;
            }
        }

        return false;
    }

    private void Rebuild()
    {
        for (int i = 0; i < 3; i++)
        {
            m_last[i] = m_points[i].Position;
        }

        Curve = new BezierCurveQuadratic(m_last[0], m_last[1], m_last[2]);
    }
}
