/*
 * Holds the factories that GalleryBoot hands to GalleryBrowser, where a factory's position is its
 * page's index, tile slot and place in the Previous and Next order.
 */
using System;
using System.Collections.Generic;
using Gallery.Pages;

namespace Gallery;

/// <summary>The pages of the gallery in the order of its index; a new page is one more line here.</summary>
public static class GalleryPages
{
    /// <summary>
    /// Init runs each factory once for its tile and Open runs it again per visit. The tile's
    /// instance never gets Build or Close, so acquire resources in Build, not in a constructor.
    /// </summary>
    public static readonly IReadOnlyList<Func<GalleryPage>> All = new Func<GalleryPage>[]
    {
        () => new StatesPage(),
        () => new PromptsPage(),
        () => new WidgetsPage(),
        () => new TweensPage(),
        () => new EffectsPage(),
        () => new LocalizationPage(),
        () => new AudioPage(),
        () => new InventoryPage(),
        () => new StorePage(),
        () => new NotificationsPage(),
        () => new TimePage(),
        () => new TutorialsPage(),
        () => new PathFindingPage(),
        () => new GesturesPage(),
        () => new GamepadPage(),
        () => new LocationPage(),
        () => new OnlinePage(),
        () => new RewardBoxesPage(),
        () => new SeasonPassPage(),
        () => new ExperiencePage(),
        () => new LeaderboardPage(),
        () => new MatchmakingPage(),
    };
}
