/*
 * Fills the information screen by copying templates: one picture per pay line and one panel per
 * payouts entry, plus a plain text for the rules. Its owner calls the three Init methods once the
 * screen exists, and reaches the paging through pageNavigationController. A missing rules text is
 * skipped, but a missing pay line or payouts template throws.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Engine;
using Game.Slots;
using Korvel.Framework;

namespace Game;

/// <summary>The machine's information screen: the rules page, a picture per pay line and a payouts panel per symbol.</summary>
public sealed class ScreenSlotsInfo : Screen
{
    private Text? m_textRules;
    private UIPayLine? m_payLinePrefab;
    private Transform? m_payLinesParent;
    private UIPayouts? m_payoutPrefab;
    private Transform? m_payoutsParent;
    private UIPageNavigationController? m_pageNavigationController;

    public UIPageNavigationController? pageNavigationController => m_pageNavigationController;

    public Text? textRules => m_textRules;

    public Transform? payLinesParent => m_payLinesParent;

    public Transform? payoutsParent => m_payoutsParent;

    public void InitRules(string rules)
    {
        if (m_textRules is not null)
        {
            m_textRules.Value = rules;
        }
    }

    /// <summary>One picture per line, headed by its number from 1, in the lines' order.</summary>
    public void InitPayLines(List<PayLine> payLines, Configuration configuration)
    {
        ArgumentNullException.ThrowIfNull(payLines);
        UIPayLine template = m_payLinePrefab ?? throw new InvalidOperationException($"Screen '{SceneObject.Name}' has no pay line template.");
        // Each call adds copies and removes none, so calling it again would repeat the pictures.
        for (int k = 0; k < payLines.Count; k++)
        {
            // Without a configured parent, the copies go beside the template.
            UIPayLine picture = SceneObject.Instantiate(template, m_payLinesParent ?? template.Transform.Parent);
            picture.SceneObject.SetActive(true);
            picture.Init((k + 1).ToString(CultureInfo.InvariantCulture), payLines[k], configuration);
        }

        // Hidden even when the list is empty, so the template itself never shows as a pay line.
        template.SceneObject.SetActive(false);
    }

    /// <summary>A panel per payouts entry, with the picture and [level, progress, requirement] at the same index.</summary>
    public void InitPayouts(Dictionary<int, Dictionary<int, int>> payouts, List<Sprite?> symbols, List<int[]> symbolLevelInfos)
    {
        ArgumentNullException.ThrowIfNull(payouts);
        ArgumentNullException.ThrowIfNull(symbols);
        ArgumentNullException.ThrowIfNull(symbolLevelInfos);
        UIPayouts template = m_payoutPrefab ?? throw new InvalidOperationException($"Screen '{SceneObject.Name}' has no payouts panel template.");
        foreach (KeyValuePair<int, Dictionary<int, int>> entry in payouts)
        {
            // The entry's key doubles as the index into both lists: key 3 takes symbols[3] and
            // symbolLevelInfos[3]. A key outside either list throws, so both must cover the
            // payouts' keys.
            int index = entry.Key;
            int[] info = symbolLevelInfos[index];
            UIPayouts panel = SceneObject.Instantiate(template, m_payoutsParent ?? template.Transform.Parent);
            // Activated explicitly, so a copy shows even if its template was inactive.
            panel.SceneObject.SetActive(true);
            panel.Init(symbols[index], info[0], info[1], info[2], entry.Value);
        }

        template.SceneObject.SetActive(false);
    }
}
