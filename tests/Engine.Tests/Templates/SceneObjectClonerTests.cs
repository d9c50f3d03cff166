/*
 * Checks what `SceneObject.Instantiate` copies, what it shares and in which order it calls the
 * copies' hooks. Most of the wiring comes from one JSON prototype, read afresh by `Prototype` so
 * that a test may change its own tree freely. References inside the copied tree must point into
 * the copy, while references leading out of it and assets stay the same objects. The later tests
 * copy live objects instead, to check the hook order and the placing under a new parent.
 */
using System.Collections.Generic;
using System.Numerics;
using Xunit;

namespace Engine.Tests.Templates;

public sealed class SceneObjectClonerTests
{
    /// <summary>
    /// The Holder's references cover the root itself (empty path), a child, a grandchild, a sibling
    /// component type, a struct field and an array element, so each route through the remapping is
    /// used.
    /// </summary>
    private const string c_prototype = """
    {
      "name": "Card",
      "components": [{
        "type": "Holder", "count": 3, "title": "card", "icon": { "asset": "coin.png" },
        "self": { "ref": "" }, "label": { "ref": "Face/Label" }, "peer": { "ref": "Face" , "component": "Holder" },
        "payout": { "amount": 5 }, "slot": { "target": { "ref": "Face" } },
        "numbers": [1, 2], "payouts": [{ "amount": 1 }], "targets": [{ "ref": "Face/Label" }]
      }],
      "children": [
        { "name": "Face", "components": [{ "type": "Holder", "count": 1 }],
          "children": [{ "name": "Label", "active": false, "components": [{ "type": "Marker", "sortingOrder": 2 }] }] }
      ]
    }
    """;

    /// <summary>
    /// One shared instance, so `Assert.Same` can tell a shared asset from a copied one.
    /// </summary>
    private static readonly Sprite s_coin = new(new Texture("coin.png", 1, 1, new byte[1]));

    private static SceneObject Prototype() => Readers.With(new FakeAssets().Add("coin.png", s_coin)).ReadPrefab("card.prefab", c_prototype);

    [Fact]
    public void CopyRemapsInnerReferencesKeepsOuterOnesAndSharesAssets()
    {
        var host = new HeadlessHost();
        SceneObject prototype = Prototype();
        var outside = new SceneObject("Outside");
        Holder original = prototype.GetComponent<Holder>()!;
        // Set in code because the references in the JSON are paths within the prototype's own tree
        // and can't name an outside object.
        original.m_outside = outside;
        original.m_anyComponent = outside.Transform;

        SceneObject copy = SceneObject.Instantiate(prototype);

        Holder h = copy.GetComponent<Holder>()!;
        Transform label = copy.Transform.Find("Face/Label")!;
        SceneObject face = copy.Transform.Find("Face")!.SceneObject;
        // No scene was passed to `Instantiate`, so the copy has gone to the host's scene.
        Assert.Same(host.Scene, copy.Scene);
        Assert.Same(copy, h.m_self);
        Assert.Same(label, h.m_label);
        Assert.Same(face.GetComponent<Holder>(), h.m_peer);
        Assert.Same(face, h.m_slot.m_target);
        Assert.Same(label, h.m_targets![0]);
        Assert.Same(outside, h.m_outside);
        Assert.Same(outside.Transform, h.m_anyComponent);
        Assert.Same(s_coin, h.m_icon);
        // The root Holder counts 3 and the one on Face counts 1, so a peer wrongly mapped to the
        // root would show here.
        Assert.Equal((3, "card", 1), (h.m_count, h.m_title, h.m_peer!.m_count));
        Assert.False(label.SceneObject.ActiveSelf);
        Assert.Equal(2, label.SceneObject.GetComponent<Marker>()!.SortingOrder);
        // Copying must leave the prototype detached and its own references unchanged.
        Assert.Null(prototype.Scene);
        Assert.Same(prototype, original.m_self);
    }

    [Fact]
    public void NestedPlainObjectsAndListsAreCopiedNotShared()
    {
        _ = new HeadlessHost();
        SceneObject prototype = Prototype();
        Holder original = prototype.GetComponent<Holder>()!;
        // Makes a cycle of one object. A copier that didn't remember what it had already copied
        // would never finish.
        original.m_payout!.m_next = original.m_payout;

        Holder h = SceneObject.Instantiate(prototype).GetComponent<Holder>()!;
        // Changes go to the copy only; the original must still read 1 and 2, 1, and 5 afterwards.
        h.m_numbers!.Add(3);
        h.m_payouts![0].m_amount = 99;
        h.m_payout!.m_amount = 42;

        Assert.NotSame(original.m_numbers, h.m_numbers);
        Assert.NotSame(original.m_targets, h.m_targets);
        Assert.Equal(new[] { 1, 2 }, original.m_numbers);
        Assert.Equal(1, original.m_payouts![0].m_amount);
        Assert.Equal(5, original.m_payout.m_amount);
        // The cycle must close on the copied payout, not lead back to the original.
        Assert.Same(h.m_payout, h.m_payout.m_next);
    }

    /// <summary>
    /// Writes its lifecycle calls to a list that several recorders can share, which gives one
    /// ordered record for the whole tree.
    /// </summary>
    private sealed class Recorder : Component
    {
        private List<string> m_log = new();

        public int m_value;

        public List<string> Log => m_log;

        public void UseLog(List<string> log) => m_log = log;

        protected override void OnCloned(Component original)
        {
            // The log is shared on purpose so the original sees the copy's calls.
            m_log = ((Recorder)original).m_log;
            // Logging `m_value` shows that the fields were already copied when this hook runs.
            m_log.Add($"{Name}.cloned {m_value}");
        }

        protected override void OnCreate() => m_log.Add($"{Name}.create");

        protected override void OnEnable() => m_log.Add($"{Name}.enable");
    }

    [Fact]
    public void EveryCopyIsClonedBeforeTheTreeIsCreatedAndEnabled()
    {
        var host = new HeadlessHost();
        var parent = new SceneObject("P");
        Recorder top = parent.AddComponent<Recorder>();
        top.m_value = 1;
        var child = new SceneObject("C");
        child.Transform.SetParent(parent.Transform);
        Recorder inner = child.AddComponent<Recorder>();
        inner.m_value = 2;
        // Both originals must share one list, because each copy takes over the list of its own
        // original.
        inner.UseLog(top.Log);
        // Drops the entries logged while the originals were being set up, leaving those of the
        // copies.
        top.Log.Clear();

        // Passing a component copies its whole object, children included, and returns the matching
        // component of the copy.
        Recorder copy = SceneObject.Instantiate(top);

        Assert.NotSame(top, copy);
        // The phases run across the tree one after another, parent before child in each, so a
        // create hook can rely on the other copies having been cloned.
        Assert.Equal(new[] { "P.cloned 1", "C.cloned 2", "P.create", "C.create", "P.enable", "C.enable" }, top.Log);
        Assert.True(copy.IsActiveAndEnabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CopyOfLiveObjectUnderParentKeepsLayoutOrWorldPosition(bool worldPositionStays)
    {
        _ = new HeadlessHost();
        var first = new SceneObject("First");
        first.Transform.SizeDelta = new Vector2(400, 400);
        var second = new SceneObject("Second");
        second.Transform.SizeDelta = new Vector2(200, 100);
        // The parents differ in size and place, so the same offset of (10, -20) from the top-left
        // anchor gives different world positions under them.
        second.Transform.AnchoredPosition = new Vector2(300, 50);
        var item = new SceneObject("Item");
        item.Transform.SetParent(first.Transform, worldPositionStays: false);
        item.Transform.AnchorMin = new Vector2(0, 1);
        item.Transform.AnchorMax = new Vector2(0, 1);
        item.Transform.SizeDelta = new Vector2(50, 60);
        item.Transform.AnchoredPosition = new Vector2(10, -20);

        SceneObject copy = SceneObject.Instantiate(item, second.Transform, worldPositionStays);

        Assert.Same(second.Transform, copy.Transform.Parent);
        // Anchors and size carry over in both modes; the flag decides whether the world or the
        // anchored position is kept.
        Assert.Equal((item.Transform.AnchorMin, item.Transform.SizeDelta), (copy.Transform.AnchorMin, copy.Transform.SizeDelta));
        if (worldPositionStays)
        {
            Assert.Equal(item.Transform.Position, copy.Transform.Position);
        }
        else
        {
            Assert.Equal(item.Transform.AnchoredPosition, copy.Transform.AnchoredPosition);
            Assert.NotEqual(item.Transform.Position, copy.Transform.Position);
        }
    }
}
