/*
 * Checks how JSON templates become object trees, and how faults in them are reported. `Reader`
 * pairs a one-sprite resolver with the fixture component types, and the tests pass it JSON through
 * `ReadPrefab` or `ReadScene`. Good input gives detached prototypes whose fields, references and
 * assets are compared one by one. Bad input raises a `TemplateException` that collects the faults,
 * each with the file name and the path to the value. The last test takes a scene file on to copies
 * in a live scene.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.Templates;

public sealed class TemplateReaderTests
{
    /// <summary>
    /// Stored under a lower-case name, while the big template below asks for "Assets/Coin.png".
    /// `FakeAssets` uses a case-sensitive dictionary, so the reader has to ask for the lower-case
    /// form or the sprite isn't found.
    /// </summary>
    private static readonly Sprite s_coin = new(new Texture("assets/coin.png", 4, 4, new byte[1]));

    private static TemplateReader Reader() => Readers.With(new FakeAssets().Add("assets/coin.png", s_coin));

    [Fact]
    public void ReadsTreeLayoutAndEveryValueKind()
    {
        // `big` is beyond the range of an int, so a reader going through int would fail on it. The
        // references use both an empty path and "." for the object that holds the component.
        const string json = """
        {
          "name": "Root",
          "transform": { "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0, 1], "sizeDelta": [-10, -20],
                         "anchoredPosition": [3, 4], "localZ": 2, "localScale": [2, 2, 1], "localEulerAngles": [0, 0, 90] },
          "components": [{
            "type": "Holder", "enabled": false, "flag": true, "count": 7, "big": 9000000000, "speed": 1.5, "precise": 0.25,
            "title": "Hi", "suit": "Spades", "size": [1, 2], "spin": [1, 2, 3], "border": [1, 2, 3, 4],
            "tint": "#FF000080", "area": [1, 2, 3, 4], "icon": { "asset": "Assets/Coin.png" },
            "self": { "ref": "" }, "label": { "ref": "Panel/Label" }, "peer": { "ref": "." },
            "anyComponent": { "ref": "Panel/Label", "component": "Marker" },
            "payout": { "amount": 5, "next": { "label": "deep" } },
            "slot": { "offset": [1, 1], "target": { "ref": "Panel" } },
            "numbers": [1, 2, 3], "payouts": [{ "amount": 1 }, null], "targets": [{ "ref": "Panel" }, { "ref": "" }]
          }],
          "children": [
            { "name": "Panel", "active": false, "children": [{ "name": "Label", "components": [{ "type": "Marker" }] }] }
          ]
        }
        """;

        SceneObject root = Reader().ReadPrefab("sample.prefab", json);

        // Reading puts nothing in a scene, which is why this test needs no host.
        Assert.Null(root.Scene);
        Transform t = root.Transform;
        Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(0, 1)), (t.AnchorMin, t.AnchorMax, t.Pivot));
        Assert.Equal((new Vector2(-10, -20), new Vector2(3, 4)), (t.SizeDelta, t.AnchoredPosition));
        // `localZ` is a key of its own and ends up as the Z of the local position, next to the
        // two-number `anchoredPosition`.
        Assert.Equal((2f, new Vector3(2, 2, 1), 90f), (t.LocalPosition.Z, t.LocalScale, t.LocalEulerAngles.Z));

        SceneObject panel = t.Find("Panel")!.SceneObject;
        Transform label = t.Find("Panel/Label")!;
        Assert.False(panel.ActiveSelf);

        Holder h = root.GetComponent<Holder>()!;
        Assert.False(h.Enabled);
        Assert.Equal((true, 7, 9000000000L, 1.5f, 0.25, "Hi", Suit.Spades), (h.m_flag, h.m_count, h.m_big, h.m_speed, h.m_precise, h.m_title, h.m_suit));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (h.m_size, h.m_spin, h.m_border));
        // The last two hex digits are alpha: 80 is 128, so 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), h.m_tint);
        Assert.Equal(new Rect(1, 2, 3, 4), h.m_area);
        Assert.Same(s_coin, h.m_icon);
        Assert.Same(root, h.m_self);
        Assert.Same(label, h.m_label);
        // The path "." leads to the root, and the field's type, Holder, picks the component on it.
        Assert.Same(h, h.m_peer);
        // The field is declared as plain `Component`, so the template names the wanted type with
        // its "component" key.
        Assert.Same(label.SceneObject.GetComponent<Marker>(), h.m_anyComponent);
        Assert.Equal(5, h.m_payout!.m_amount);
        Assert.Equal("deep", h.m_payout.m_next!.m_label);
        Assert.Equal(new Vector2(1, 1), h.m_slot.m_offset);
        Assert.Same(panel, h.m_slot.m_target);
        Assert.Equal(new[] { 1, 2, 3 }, h.m_numbers);
        Assert.Equal(1, h.m_payouts![0].m_amount);
        // A null in a list keeps its place as a null element instead of being dropped.
        Assert.Null(h.m_payouts[1]);
        // Each reference names an object, but the array holds transforms, so the reader takes the
        // transform of that object.
        Assert.Equal(new[] { panel.Transform, root.Transform }, h.m_targets);
    }

    /// <summary>
    /// The sorting order is private in the base class and the weight is private in Marker, so the
    /// reader must look for non-public fields up the inheritance chain.
    /// </summary>
    [Theory]
    [InlineData("m_sortingOrder", "m_weight")]
    [InlineData("sortingOrder", "weight")]
    public void FieldsAreNamedWithOrWithoutThePrefixIncludingPrivateBaseFields(string orderKey, string weightKey)
    {
        // In a raw string with two dollar signs, double braces insert a value and single ones are
        // plain JSON.
        string json = $$"""{ "name": "A", "components": [{ "type": "Engine.Tests.Templates.Marker", "{{orderKey}}": 4, "{{weightKey}}": 9 }] }""";

        Marker marker = Reader().ReadPrefab("a.prefab", json).GetComponent<Marker>()!;

        Assert.Equal((4, 9), (marker.SortingOrder, marker.Weight));
    }

    /// <summary>
    /// Each row is one faulty template and a part of the message it must give. A known field is
    /// reported by its declared name, so the key "count" shows up as `m_count`, while an unknown
    /// key such as "colour" is quoted as written. Rows that start with a dot check just the tail of
    /// the path. The cases include wrong kinds of value, references and assets that lead nowhere,
    /// fields a template may not set, and JSON cut off before its end.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A", "components": [{ "type": "Nope" }] }""", "bad.prefab: components[0]: unknown component type 'Nope'")]
    [InlineData("""{ "name": "A", "components": [{ "type": "Holder", "colour": 1 }] }""", "bad.prefab: components[0] (Engine.Tests.Templates.Holder).colour: Engine.Tests.Templates.Holder has no field 'colour'")]
    [InlineData("""{ "name": "A", "children": [{ "name": "B", "components": [{ "type": "Holder", "count": "x" }] }] }""", "bad.prefab: children[0].components[0] (Engine.Tests.Templates.Holder).m_count: expected a whole number")]
    [InlineData("""{ "name": "A", "components": [{ "type": "Holder", "suit": "Clubs" }] }""", ".m_suit: expected a member of Suit (Hearts, Spades)")]
    [InlineData("""{ "name": "A", "components": [{ "type": "Holder", "label": { "ref": "Canvas2" } }] }""", "bad.prefab: components[0] (Engine.Tests.Templates.Holder).m_label: no object at 'Canvas2'")]
    [InlineData("""{ "name": "A", "components": [{ "type": "Holder", "peer": { "ref": "B" } }], "children": [{ "name": "B" }] }""", ".m_peer: no Engine.Tests.Templates.Holder on 'B'")]
    [InlineData("""{ "name": "A", "components": [{ "type": "Holder", "icon": { "asset": "assets/gone.png" } }] }""", ".m_icon: missing asset 'assets/gone.png' (Sprite)")]
    [InlineData("""{ "name": "A", "components": [{ "type": "Holder", "table": {} }] }""", ".m_table: a field of type Dictionary`2 cannot be set from a template")]
    [InlineData("""{ "name": "A", "components": [{ "type": "Holder", "cache": 1 }] }""", ".m_cache: a field of type Int32 cannot be set from a template")]
    [InlineData("""{ "name": "A", "components": [{ "type": "Holder", "payouts": [{ "amount": 1 }, { "amount": true }] }] }""", ".m_payouts[1].m_amount: expected a whole number")]
    [InlineData("""{ "name": "A", "components": [{ "type": "Holder", "flag": 1 }] }""", ".m_flag: expected true or false")]
    [InlineData("""{ "name": "A", "components": [{ "type": "Holder", "big": 1.5 }] }""", ".m_big: expected a whole number (long)")]
    [InlineData("""{ "name": "A", "components": [{ "type": "Holder", "title": 3 }] }""", ".m_title: expected a string")]
    [InlineData("""{ "name": "A", "components": [{ "type": "Holder", "size": null }] }""", ".m_size: null is not a Vector2")]
    [InlineData("""{ "name": "A", "components": [{ "type": "Holder", "area": [1, 2, "3", 4] }] }""", ".m_area: expected an array of 4 numbers")]
    [InlineData("""{ "name": "A", "components": [{ "type": "Holder", "tint": "#12" }] }""", ".m_tint: '#12' is not a colour; use \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]")]
    [InlineData("""{ "name": "A", "components": [{ "type": "Holder", "self": { "ref": "", "asset": "a" } }] }""", ".m_self: expected {\"ref\": \"path\"} or {\"asset\": \"path/in/pack\"}")]
    [InlineData("""{ "name": "A", "components": [{ "type": "Holder", "numbers": 3 }] }""", ".m_numbers: expected an array")]
    [InlineData("""{ "name": "A", "components": [{ "type": "Holder", "payout": 3 }] }""", ".m_payout: expected an object of Payout's fields")]
    [InlineData("""{ "name": "A", "transform": { "pivot": [1] } }""", "bad.prefab: transform.pivot: expected an array of 2 numbers")]
    [InlineData("""{ "children": [] }""", "bad.prefab: name: missing or not a string")]
    [InlineData("""{ "name": "A", """, "bad.prefab: line 1: not valid JSON")]
    public void EachFaultNamesTheFileThePathAndTheFault(string json, string expected)
    {
        TemplateException error = Assert.Throws<TemplateException>(() => Reader().ReadPrefab("bad.prefab", json));

        // A substring check, so the message may hold more text around the expected part.
        Assert.Contains(expected, error.Message, System.StringComparison.Ordinal);
    }

    [Fact]
    public void ShortNameSharedByTwoTypesIsRefusedAndTheFullNamePicksOne()
    {
        // These templates name no assets, so the reader is built without a resolver. The type
        // table is made by hand to hold two types called Holder.
        var reader = new TemplateReader(null, ComponentTypes.FromTypes(new[] { typeof(Holder), typeof(Other.Holder) }));

        TemplateException error = Assert.Throws<TemplateException>(() => reader.ReadPrefab("a.prefab", """{ "name": "A", "components": [{ "type": "Holder" }] }"""));
        // The same reader is used again after a failed read, so a fault must leave nothing behind
        // that spoils the next file.
        SceneObject picked = reader.ReadPrefab("a.prefab", """{ "name": "A", "components": [{ "type": "Engine.Tests.Templates.Other.Holder", "count": 1 }] }""");

        Assert.Contains("a.prefab: components[0]: component type 'Holder' is ambiguous: Engine.Tests.Templates.Holder, Engine.Tests.Templates.Other.Holder", error.Message, System.StringComparison.Ordinal);
        Assert.Equal(1, picked.GetComponent<Other.Holder>()!.m_count);
    }

    /// <summary>
    /// The three faults are the unknown type, the fractional count and the unknown key `x`. A
    /// reader that stopped at the first one, or skipped the second component after the first had
    /// failed, would report fewer.
    /// </summary>
    [Fact]
    public void EveryFaultOfAFileIsReportedAtOnce()
    {
        const string json = """{ "name": "A", "components": [{ "type": "Nope" }, { "type": "Holder", "count": 1.5, "x": 1 }] }""";

        TemplateException error = Assert.Throws<TemplateException>(() => Reader().ReadPrefab("bad.prefab", json));

        Assert.Equal(3, error.Errors.Count);
    }

    [Fact]
    public void SceneFileCopiesEveryRootIntoTheScene()
    {
        var host = new HeadlessHost();
        const string json = """{ "objects": [{ "name": "A" }, { "name": "B", "components": [{ "type": "Holder", "self": { "ref": "" } }] }] }""";
        // `ReadScene` gives the prototypes of the file's "objects" array; the definition keeps
        // them and copies them when it is instantiated.
        var definition = new SceneDefinition("main.scene", Reader().ReadScene("main.scene", json));

        var roots = definition.Instantiate(host.Scene);

        Assert.Equal(new[] { "A", "B" }, new[] { roots[0].Name, roots[1].Name });
        Assert.Same(host.Scene, roots[1].Scene);
        // The empty reference must lead to the copy of B in the scene, not to the prototype it was
        // read into.
        Assert.Same(roots[1], roots[1].GetComponent<Holder>()!.m_self);
    }
}
