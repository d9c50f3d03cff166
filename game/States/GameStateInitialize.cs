namespace Game;

/// <summary>The first state of the company-splash start: hands over to the splash at once.</summary>
public sealed class GameStateInitialize : GameState
{
    protected override void InternalEnter()
    {
        base.InternalEnter();
        stateMachine!.SetState(new GameStateSplashCompany());
    }
}
