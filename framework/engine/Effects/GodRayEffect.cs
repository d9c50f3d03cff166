using System;
using Engine;

namespace Korvel.Framework;

/// <summary>A supernova of god rays and a burst, lifted above the screen that shows it.</summary>
/// <remarks>The game's effect of the same name derives from this one.</remarks>
public class GodRayEffect : Component
{
    private Canvas? m_canvasSupernova;
    private Renderer? m_godRays1;
    private Renderer? m_godRays2;
    private Renderer? m_burst;

    /// <summary>Adds <paramref name="layerOffset"/> (the showing screen's canvas order) to the sorting order of the canvas and the three renderers.</summary>
    public void Init(int layerOffset)
    {
        Require(m_canvasSupernova, "m_canvasSupernova").SortingOrder += layerOffset;
        Require(m_godRays1, "m_godRays1").SortingOrder += layerOffset;
        Require(m_godRays2, "m_godRays2").SortingOrder += layerOffset;
        Require(m_burst, "m_burst").SortingOrder += layerOffset;
    }

    private T Require<T>(T? reference, string field) where T : class =>
        reference ?? throw new InvalidOperationException($"GodRayEffect on '{Name}' has no {field}; set it in its template.");
}
