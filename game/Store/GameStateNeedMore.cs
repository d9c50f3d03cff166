using System;

namespace Game;

/// <summary>
/// Says that a price cannot be paid, naming the currency in the player's language, and offers the way to get
/// more: "Yes" (labelled, for example, "Get Gems") closes the question and runs the route; "No" ("Not Now") only
/// closes it.
/// </summary>
public sealed class GameStateNeedMore : GameStateYesNoPrompt
{
    public const string NEED_MORE_X_KEY = "NEED_MORE_X";
    public const string CANNOT_AFFORD_TITLE_KEY = "CANNOT_AFFORD_TITLE";
    public const string GET_MORE_KEY = "GET_MORE";
    public const string NOT_NOW_KEY = "NOT_NOW";

    private readonly string m_currency;
    private readonly Action m_getMore;

    /// <param name="currency">The inventory type the player lacks ("Gems").</param>
    /// <param name="getMore">Shows where to get more of it; runs after the question has closed.</param>
    public GameStateNeedMore(string currency, Action getMore)
    {
        m_currency = currency ?? throw new ArgumentNullException(nameof(currency));
        m_getMore = getMore ?? throw new ArgumentNullException(nameof(getMore));
    }

    /// <summary>The currency the player lacks.</summary>
    public string currency => m_currency;

    // Getting more is what the player came for; "Not Now" loses nothing either, so the route wears the primary button.
    public override PromptAnswer safeAnswer => PromptAnswer.Yes;

    protected override string PromptKey => Texts?.Prompt ?? NEED_MORE_X_KEY;

    protected override string TitleKey => Texts?.Title ?? CANNOT_AFFORD_TITLE_KEY;

    // A currency without texts of its own is named by its counter's label, never by its id.
    protected override string PromptText => Texts is null
        ? Localize(NEED_MORE_X_KEY, Localize(m_currency.ToUpperInvariant()))
        : Localize(PromptKey);

    protected override string YesLabelKey => Texts?.Yes ?? GET_MORE_KEY;

    protected override string NoLabelKey => NOT_NOW_KEY;

    protected override void OnYes()
    {
        stateMachine!.PopState();
        m_getMore();
    }

    // The back key answers "Not Now", as it closes a plain prompt.
    protected override void HandleAndroidBackButtonPressed()
    {
        if (m_isFocused)
        {
            OnNo();
        }
    }

    private (string Title, string Prompt, string Yes)? Texts => m_currency switch
    {
        InventoryType.Gems => ("NOT_ENOUGH_GEMS_TITLE", "NEED_MORE_GEMS_TO_BUY", "GET_GEMS"),
        InventoryType.Coins => ("NOT_ENOUGH_COINS_TITLE", "NEED_MORE_COINS_TO_BUY", "GET_COINS"),
        InventoryType.Credits => ("NEED_MORE_CREDITS_TITLE", "NEED_MORE_CREDITS", "GO_TO_STORE"),
        _ => null,
    };
}
