using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;

namespace Gallery;

/// <summary>
/// The gallery's window: an index of tiles, one per page, and the open page under a header with the
/// page's title and the Index, Previous and Next buttons. Escape goes back to the index, the arrow keys turn pages.
/// The index holds <see cref="TilesPerIndexPage"/> tiles a page; with more pages it gets more index pages, turned by
/// the arrows in its header or the arrow keys.
/// </summary>
/// <remarks>Reports "gallery" (the open page's name, "Index" on the index, and the page names) and "page" (the page's own facts) to scripts.</remarks>
public sealed class GalleryBrowser : Component, IStateReporter
{
    public const string IndexName = "Index";

    private const float c_headerHeight = 300f;
    private const float c_margin = 40f;

    /// <summary>Eight rows of two tiles fill one index page.</summary>
    public const int TilesPerIndexPage = 16;

    private readonly List<Func<GalleryPage>> m_factories = new();

    // One page of each kind for its tile's name, title and summary; an opened page is always a new one.
    private readonly List<GalleryPage> m_pages = new();
    private GalleryPage? m_openPage;
    private Ui? m_ui;
    private GalleryAssets? m_assets;
    private Transform? m_index;
    private readonly List<Transform> m_indexPages = new();
    private Button? m_indexPrevious;
    private Button? m_indexNext;
    private int m_indexPage;
    private Transform? m_content;
    private Text? m_title;
    private Text? m_summary;
    private Text? m_footer;
    private Button? m_previous;
    private Button? m_next;
    private Button? m_back;
    private int m_open = -1;

    /// <summary>The page open now, or null on the index.</summary>
    public GalleryPage? OpenPage => m_openPage;

    /// <summary>A page of each kind in the index's order (not the open one: every visit builds a new page).</summary>
    public IReadOnlyList<GalleryPage> Pages => m_pages;

    /// <summary>The index page shown (0 for the first <see cref="TilesPerIndexPage"/> tiles).</summary>
    public int IndexPage => m_indexPage;

    /// <summary>How many index pages the tiles fill.</summary>
    public int IndexPageCount => m_indexPages.Count;

    /// <summary>Builds the index from <paramref name="pages"/>; the browser keeps the assets open until it is destroyed.</summary>
    public void Init(Ui ui, GalleryAssets assets, IReadOnlyList<Func<GalleryPage>> pages)
    {
        m_ui = ui ?? throw new ArgumentNullException(nameof(ui));
        m_assets = assets ?? throw new ArgumentNullException(nameof(assets));
        ArgumentNullException.ThrowIfNull(pages);
        foreach (Func<GalleryPage> create in pages)
        {
            m_factories.Add(create);
            m_pages.Add(create());
        }

        BuildFrame(ui);
        BuildIndex(ui);
        ShowIndex();
    }

    /// <summary>Opens the page at <paramref name="index"/> of <see cref="Pages"/>, closing the one open before.</summary>
    public void Open(int index)
    {
        if (index < 0 || index >= m_pages.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the gallery has {m_pages.Count} pages");
        }

        CloseOpenPage();
        GalleryPage page = m_factories[index]();
        m_open = index;
        m_openPage = page;
        m_index!.SceneObject.SetActive(false);
        m_content = Ui.Node(Transform, "Page." + page.Name, c_margin, c_headerHeight + 20f, PageContext.ContentWidth, PageContext.ContentHeight);
        page.Build(new PageContext(Scene, m_content, m_ui!, m_assets!));
        m_title!.Value = page.Title;
        m_summary!.Value = page.Summary;
        m_footer!.Value = string.Format(CultureInfo.InvariantCulture, page.UsesArrowKeys ? "Page {0} of {1}  -  Esc: index" : "Page {0} of {1}  -  Esc: index  -  Left and Right: turn pages",
            index + 1, m_pages.Count);
        SetNavigation(true);
    }

    /// <summary>Closes the open page and shows the index.</summary>
    /// <remarks>The index opens at the index page that holds the tile of the page just closed.</remarks>
    public void ShowIndex()
    {
        int closed = m_open;
        CloseOpenPage();
        m_index!.SceneObject.SetActive(true);
        m_title!.Value = "Framework gallery";
        m_summary!.Value = "Every framework module as a small live scene. Pick a page.";
        SetNavigation(false);
        ShowIndexPage(closed >= 0 ? closed / TilesPerIndexPage : m_indexPage);
    }

    /// <summary>Shows the index page at <paramref name="indexPage"/>, wrapping around at either end.</summary>
    public void ShowIndexPage(int indexPage)
    {
        int count = m_indexPages.Count;
        m_indexPage = ((indexPage % count) + count) % count;
        for (int i = 0; i < count; i++)
        {
            m_indexPages[i].SceneObject.SetActive(i == m_indexPage);
        }

        m_indexPrevious!.SceneObject.SetActive(count > 1);
        m_indexNext!.SceneObject.SetActive(count > 1);
        m_footer!.Value = count > 1
            ? string.Format(CultureInfo.InvariantCulture, "{0} pages  -  index {1} of {2}  -  Left and Right: more tiles",
                m_pages.Count, m_indexPage + 1, count)
            : string.Format(CultureInfo.InvariantCulture, "{0} pages  -  click a tile to open it", m_pages.Count);
    }

    public void ReportState(JsonObject state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var names = new JsonArray();
        foreach (GalleryPage page in m_pages)
        {
            names.Add(page.Name);
        }

        state["gallery"] = new JsonObject
        {
            ["page"] = OpenPage?.Name ?? IndexName,
            ["pages"] = names,
            ["indexPage"] = m_indexPage + 1,
        };
        var pageState = new JsonObject();
        OpenPage?.ReportState(pageState);
        state["page"] = pageState;
    }

    protected override void OnUpdate(float deltaTime)
    {
        InputState input = Scene.Input;
        if (input.GetKeyDown(Key.Escape) && m_open >= 0)
        {
            ShowIndex();
        }
        else if (input.GetKeyDown(Key.Right) && (m_open < 0 || !m_openPage!.UsesArrowKeys))
        {
            Turn(1);
        }
        else if (input.GetKeyDown(Key.Left) && (m_open < 0 || !m_openPage!.UsesArrowKeys))
        {
            Turn(-1);
        }

        OpenPage?.Update(deltaTime);
    }

    protected override void OnDestroy()
    {
        CloseOpenPage();
        m_assets?.Dispose();
    }

    // On a page the arrows turn pages; on the index they turn index pages.
    private void Turn(int step)
    {
        if (m_open >= 0)
        {
            Open((m_open + step + m_pages.Count) % m_pages.Count);
        }
        else
        {
            ShowIndexPage(m_indexPage + step);
        }
    }

    private void CloseOpenPage()
    {
        if (m_open >= 0)
        {
            m_openPage!.Close();
            m_openPage = null;
            m_open = -1;
        }

        if (m_content is not null)
        {
            SceneObject.Destroy(m_content.SceneObject);
            m_content = null;
        }
    }

    private void SetNavigation(bool onPage)
    {
        m_previous!.SceneObject.SetActive(onPage);
        m_next!.SceneObject.SetActive(onPage);
        m_back!.SceneObject.SetActive(onPage);
        if (onPage)
        {
            m_indexPrevious!.SceneObject.SetActive(false);
            m_indexNext!.SceneObject.SetActive(false);
        }
    }

    private void BuildFrame(Ui ui)
    {
        Image background = SceneObject.AddComponent<Image>();
        background.Color = Ui.Background;
        background.RaycastTarget = false;

        Ui.Rect(Transform, "Header", 0f, 0f, 1080f, c_headerHeight, Ui.Panel);
        m_title = ui.Title(Transform, "Title", string.Empty, c_margin, 24f, 1000f, 100f, 72);
        m_summary = ui.Label(Transform, "Summary", string.Empty, c_margin, 120f, 1000f, 90f, 30, TextAnchor.UpperLeft, Ui.Muted);
        m_summary.HorizontalOverflow = HorizontalWrapMode.Wrap;
        m_back = ui.Button(Transform, IndexName, "< Index", c_margin, 215f, 260f, 70f, ShowIndex, 36, Ui.PanelLight);
        m_previous = ui.Button(Transform, "Previous", "Previous", 620f, 215f, 200f, 70f, () => Turn(-1), 36, Ui.PanelLight);
        m_next = ui.Button(Transform, "Next", "Next", 840f, 215f, 200f, 70f, () => Turn(1), 36, Ui.PanelLight);
        m_indexPrevious = ui.Button(Transform, "IndexPrevious", "<", 820f, 215f, 100f, 70f, () => Turn(-1), 40, Ui.PanelLight);
        m_indexNext = ui.Button(Transform, "IndexNext", ">", 940f, 215f, 100f, 70f, () => Turn(1), 40, Ui.PanelLight);
        Ui.Rect(Transform, "Footer", 0f, 1840f, 1080f, 80f, Ui.Panel);
        m_footer = ui.Label(Transform, "FooterText", string.Empty, c_margin, 1840f, 1000f, 80f, 30, TextAnchor.MiddleCenter, Ui.Muted);
    }

    private void BuildIndex(Ui ui)
    {
        m_index = Ui.Node(Transform, "PageIndex", c_margin, c_headerHeight + 40f, 1000f, 1480f);
        const float tileWidth = 495f;
        const float tileHeight = 175f;
        for (int i = 0; i < Math.Max(1, m_pages.Count); i += TilesPerIndexPage)
        {
            m_indexPages.Add(Ui.Node(m_index, "IndexPage" + (i / TilesPerIndexPage + 1).ToString(CultureInfo.InvariantCulture), 0f, 0f, 1000f, 1480f));
        }

        for (int i = 0; i < m_pages.Count; i++)
        {
            GalleryPage page = m_pages[i];
            int index = i;
            int slot = i % TilesPerIndexPage;
            float x = (slot % 2) * (tileWidth + 10f);
            float y = (slot / 2) * (tileHeight + 10f);
            Button tile = ui.Button(m_indexPages[i / TilesPerIndexPage], page.Name, string.Empty, x, y, tileWidth, tileHeight, () => Open(index), 40, Ui.Panel);
            ui.Title(tile.Transform, "TileTitle", page.Title, 20f, 8f, tileWidth - 40f, 60f, 42);
            Text summary = ui.Label(tile.Transform, "TileSummary", page.Summary, 20f, 68f, tileWidth - 40f, 104f, 24, TextAnchor.UpperLeft, Ui.Muted);
            summary.HorizontalOverflow = HorizontalWrapMode.Wrap;
        }
    }
}
