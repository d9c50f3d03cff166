using System.Text.Json.Nodes;
using Engine;

namespace Gallery;

/// <summary>
/// One page of the gallery: a small live scene of one framework module with controls to poke it.
/// Every visit makes a new page from its factory in <see cref="GalleryPages.All"/>: it builds its scene in
/// <see cref="Build"/> under the content area it is given, which is destroyed when the reader leaves the page;
/// <see cref="Close"/> releases what the page made outside it.
/// </summary>
/// <remarks>
/// To add a page: write a class deriving from this one and add it to <see cref="GalleryPages.All"/>.
/// Everything runs on the main thread; <see cref="Update"/> is called once per frame while the page is open.
/// </remarks>
public abstract class GalleryPage
{
    /// <summary>The name of the page's tile in the index, which a script clicks to open it ("Tweens").</summary>
    public abstract string Name { get; }

    /// <summary>The title shown above the page.</summary>
    public abstract string Title { get; }

    /// <summary>One line that says which module and types the page shows.</summary>
    public abstract string Summary { get; }

    /// <summary>True when the page reads the Left and Right keys itself, so they do not turn pages while it is open.</summary>
    public virtual bool UsesArrowKeys => false;

    /// <summary>Builds the page's scene under <see cref="PageContext.Content"/>.</summary>
    public abstract void Build(PageContext context);

    /// <summary>Called every frame while the page is open.</summary>
    public virtual void Update(float deltaTime)
    {
    }

    /// <summary>Adds the page's own facts to the script's state object (under "page").</summary>
    public virtual void ReportState(JsonObject state)
    {
    }

    /// <summary>Releases what the page made outside its content (managers, sounds, scene objects at the root).</summary>
    public virtual void Close()
    {
    }
}

/// <summary>What a page is given to build with: the scene, its content area, the builders and the gallery's assets.</summary>
public sealed class PageContext
{
    public PageContext(Scene scene, Transform content, Ui ui, GalleryAssets assets)
    {
        Scene = scene;
        Content = content;
        Ui = ui;
        Assets = assets;
    }

    public Scene Scene { get; }

    /// <summary>The page's area: 1000 wide and <see cref="ContentHeight"/> high, below the header.</summary>
    public Transform Content { get; }

    public Ui Ui { get; }

    public GalleryAssets Assets { get; }

    public const float ContentWidth = 1000f;

    public const float ContentHeight = 1500f;
}
