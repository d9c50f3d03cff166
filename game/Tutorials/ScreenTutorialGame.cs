using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The game's tutorial overlay: one panel of directions per tutorial, drawn above the slot screen. Its root
/// takes no pointer input, so the slot screen's scrim decides what can be pressed.
/// </summary>
public sealed class ScreenTutorialGame : ScreenTutorial
{
    public const string SPIN_CONTAINER = "Spin";
    public const string STORE_CONTAINER = "Store";

    private SceneObject? m_containerSpin;
    private SceneObject? m_containerStore;

    public override SceneObject? GetContainer(string id) => id switch
    {
        SPIN_CONTAINER => m_containerSpin,
        STORE_CONTAINER => m_containerStore,
        _ => null,
    };

    protected override void OnCreate()
    {
        base.OnCreate();
        m_containerSpin?.SetActive(false);
        m_containerStore?.SetActive(false);
    }
}
