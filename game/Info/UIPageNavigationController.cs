/*
 * Moves the pages' container sideways with a tween and keeps the page index, the arrows and the
 * page text in step with it. A TryNavigate call only starts the slide; the matching completion
 * handler changes the index, switches the arrows at either end and clears the tween. Until then
 * pageIndex still names the page being left.
 */
using System;
using System.Globalization;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>
/// Slides a row of side-by-side pages one page per arrow press; a press while the row moves, or past either
/// end, is ignored. The arrows' starting states come from the template.
/// </summary>
public sealed class UIPageNavigationController : Component
{
    private const float c_navigationDuration = 0.5f;

    private Transform? m_pagesContainer;
    private Button? m_buttonNavigationLeft;
    private Button? m_buttonNavigationRight;

    // Optional "page x of y" line under the pages, worded by the key.
    private Text? m_textPage;
    private string m_pageTextKey = "PAGE_X_OF_Y";

    [NonSerialized]
    private Tween? m_tweenNavigation;
    /// <summary>
    /// Counted once in OnCreate from the container's children; pages added later are not included.
    /// </summary>
    private int m_numPages;
    private int m_pageIndex;

    [NonSerialized]
    private Action? m_onNavigateLeftComplete;
    [NonSerialized]
    private Action? m_onNavigateRightComplete;

    public int numPages => m_numPages;

    public int pageIndex => m_pageIndex;

    /// <summary>Whether a page movement runs.</summary>
    public bool isNavigating => m_tweenNavigation is not null && m_tweenNavigation.IsRunning;

    public Transform? pagesContainer => m_pagesContainer;

    public Button? buttonNavigationLeft => m_buttonNavigationLeft;

    public Button? buttonNavigationRight => m_buttonNavigationRight;

    public void TryNavigateLeft()
    {
        // The target is computed from the container's current position, so starting during a slide
        // would leave the pages stopped between two places.
        if (isNavigating || m_pageIndex <= 0 || m_pagesContainer is null)
        {
            return;
        }

        m_onNavigateLeftComplete ??= OnNavigateLeftComplete;
        float x = m_pagesContainer.LocalPosition.X + CurrentPageWidth();
        m_tweenNavigation = Tween.MoveRectTransformX(m_pagesContainer, x, c_navigationDuration, Ease.InOutBack, m_onNavigateLeftComplete);
    }

    public void TryNavigateRight()
    {
        if (isNavigating || m_pageIndex >= m_numPages - 1 || m_pagesContainer is null)
        {
            return;
        }

        m_onNavigateRightComplete ??= OnNavigateRightComplete;
        // With pages 800 wide, going right from x = 0 ends at -800, and going left from there
        // returns to 0. The step is the width of the page being left, so the row lines up both
        // ways only if pages are equally wide.
        float x = m_pagesContainer.LocalPosition.X - CurrentPageWidth();
        m_tweenNavigation = Tween.MoveRectTransformX(m_pagesContainer, x, c_navigationDuration, Ease.InOutBack, m_onNavigateRightComplete);
    }

    public void OnNavigateLeftComplete()
    {
        // Tested before the index changes, because leaving the last page is what makes the right
        // arrow usable again. With three pages, going from index 2 to 1 enables it, and going on
        // to 0 disables the left one.
        if (m_pageIndex == m_numPages - 1)
        {
            SetInteractable(m_buttonNavigationRight, true);
        }

        m_pageIndex--;
        if (m_pageIndex == 0)
        {
            SetInteractable(m_buttonNavigationLeft, false);
        }

        m_tweenNavigation = null;
        RefreshPageText();
    }

    public void OnNavigateRightComplete()
    {
        if (m_pageIndex == 0)
        {
            SetInteractable(m_buttonNavigationLeft, true);
        }

        // With two pages a single step does both: leaving index 0 enables the left arrow and
        // reaching index 1 disables the right one.
        m_pageIndex++;
        if (m_pageIndex == m_numPages - 1)
        {
            SetInteractable(m_buttonNavigationRight, false);
        }

        m_tweenNavigation = null;
        RefreshPageText();
    }

    protected override void OnCreate()
    {
        // Without a container the count is 0 and both directions refuse to move.
        m_numPages = m_pagesContainer?.ChildCount ?? 0;
        RefreshPageText();
    }

    protected override void OnDestroy() => m_tweenNavigation?.Stop();

    /// <summary>
    /// Callers check the container for null first.
    /// </summary>
    private float CurrentPageWidth() => m_pagesContainer!.GetChild(m_pageIndex).Rect.Width;

    private void RefreshPageText()
    {
        if (m_textPage is null)
        {
            return;
        }

        // Without a localization manager the text falls back to plain numbers, such as "1 / 3" for
        // index 0 of three pages.
        LocalizationManager? localization = LocalizedTextComponent.localizationManager;
        m_textPage.Value = localization is null
            ? string.Format(CultureInfo.InvariantCulture, "{0} / {1}", m_pageIndex + 1, m_numPages)
            : localization.Localize(m_pageTextKey, m_pageIndex + 1, m_numPages);
    }

    private static void SetInteractable(Button? button, bool interactable)
    {
        if (button is not null)
        {
            button.Interactable = interactable;
        }
    }
}
