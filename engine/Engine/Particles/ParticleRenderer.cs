using Engine.Assets;
using Engine.Rendering;

namespace Engine.Particles;

/// <summary>Draws the particles of the <see cref="ParticleSystem"/> on its object: each a sprite tinted by its colour.</summary>
/// <remarks>Data only; the host draws it. Each particle is a square of its size, centred on its position, turned by its rotation.</remarks>
public sealed class ParticleRenderer : Renderer
{
    private Sprite? m_sprite;
    private Color m_color = Color.White;
    [System.NonSerialized]
    private ParticleSystem? m_system;

    /// <summary>The picture of one particle; none draws plain squares.</summary>
    public Sprite? Sprite { get => m_sprite; set => m_sprite = value; }

    /// <summary>Multiplies every particle's colour.</summary>
    public Color Color { get => m_color; set => m_color = value; }

    /// <summary>The system drawn: the first on this object.</summary>
    public ParticleSystem? ParticleSystem
    {
        get
        {
            if (m_system is null || m_system.IsDestroyed || m_system.m_owner != m_owner)
            {
                m_system = m_owner?.GetComponent<ParticleSystem>();
            }

            return m_system;
        }
    }
}
