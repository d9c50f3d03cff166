using System;
using Engine;
using Game.Slots;

namespace Game;

/// <summary>
/// One pay line as a small grid picture: a cell per reel and row, the line's cells in its colour, lifted toward
/// white where that colour would not stand out from the tile and the empty cells.
/// </summary>
public sealed class UIPayLine : Component
{
    private Image? m_imageGridCellPrefab;
    private Transform? m_gridCellsParent;
    private Text? m_textHeader;
    private Color m_colorEmpty = new(0.5f, 0.5f, 0.5f, 1f);

    // The least contrast ratio a line's cells keep against the tile and the empty cells.
    private float m_minContrast = 2.5f;

    public Text? textHeader => m_textHeader;

    public Transform? gridCellsParent => m_gridCellsParent;

    public Color colorEmpty => m_colorEmpty;

    /// <summary>The colour the cells sit on: the tile's own picture, taken as opaque.</summary>
    public Color colorGround => (SceneObject.GetComponent<Image>()?.Color ?? Color.Black).WithAlpha(1f);

    /// <summary>Shows the header and adds the cells row 0 first, reel by reel; the grid's layout places the rows.</summary>
    public void Init(string header, PayLine payLine, Configuration configuration)
    {
        ArgumentNullException.ThrowIfNull(payLine);
        ArgumentNullException.ThrowIfNull(configuration);
        Image template = m_imageGridCellPrefab ?? throw new InvalidOperationException($"Pay line picture '{SceneObject.Name}' has no cell template.");
        if (m_textHeader is not null)
        {
            m_textHeader.Value = header;
        }

        Transform parent = m_gridCellsParent ?? template.Transform.Parent!;
        int[] line = payLine.line;
        Color lit = ColorContrast.LightenToRead(payLine.color, colorGround, m_colorEmpty, m_minContrast);
        for (int row = 0; row < configuration.numDisplayedRows; row++)
        {
            for (int reel = 0; reel < configuration.numReels; reel++)
            {
                Image cell = SceneObject.Instantiate(template, parent);
                cell.SceneObject.SetActive(true);
                cell.Color = line[reel] == row ? lit : m_colorEmpty;
            }
        }

        template.SceneObject.SetActive(false);
    }
}
