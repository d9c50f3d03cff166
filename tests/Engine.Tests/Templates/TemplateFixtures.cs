using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine.Tests.Templates;

public enum Suit
{
    Hearts,
    Spades,
}

public sealed class Payout
{
    public int m_amount;
    public string? m_label;
    public Payout? m_next;
}

public struct Slot
{
    public Vector2 m_offset;
    public SceneObject? m_target;
}

/// <summary>A component with one field of every kind a template sets.</summary>
public sealed class Holder : Component
{
    public bool m_flag;
    public int m_count;
    public long m_big;
    public float m_speed;
    public double m_precise;
    public string? m_title;
    public Suit m_suit;
    public Vector2 m_size;
    public Vector3 m_spin;
    public Vector4 m_border;
    public Color m_tint;
    public Rect m_area;
    public Sprite? m_icon;
    public SceneObject? m_self;
    public Transform? m_label;
    public Holder? m_peer;
    public Component? m_anyComponent;
    public SceneObject? m_outside;
    public Payout? m_payout;
    public Slot m_slot;
    public List<int>? m_numbers;
    public List<Payout>? m_payouts;
    public Transform[]? m_targets;
    public Dictionary<string, int>? m_table;
    [NonSerialized]
    public int m_cache;
}

/// <summary>A renderer subclass: its sorting order is a private field of the base.</summary>
public sealed class Marker : Renderer
{
    private int m_weight;

    public int Weight => m_weight;
}

/// <summary>Readers that know only these fixtures, so other test types of the same short name cannot clash.</summary>
public static class Readers
{
    public static readonly ComponentTypes Types = ComponentTypes.FromTypes(new[] { typeof(Holder), typeof(Marker) });

    public static TemplateReader With(FakeAssets assets) => new(assets, Types);
}

/// <summary>Finds assets in a dictionary, as a pack would.</summary>
public sealed class FakeAssets : IAssetResolver
{
    private readonly Dictionary<string, object> m_assets = new();

    public FakeAssets Add(string name, object asset)
    {
        m_assets.Add(name, asset);
        return this;
    }

    public object? Load(string name, Type type) => m_assets.TryGetValue(name, out object? asset) ? asset : null;
}
