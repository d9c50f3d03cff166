using Korvel.Framework;

namespace Game;

/// <summary>The store's tutorial: it has no steps of its own and ends only when told to.</summary>
public sealed class TutorialViewStore : Tutorial
{
    public TutorialViewStore(ScreenManager? screenManager)
        : base(screenManager)
    {
    }

    public override void InitScreen()
    {
    }

    public override void ExecuteStep()
    {
    }
}
