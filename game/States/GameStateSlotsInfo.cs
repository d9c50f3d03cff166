using System;
using System.Collections.Generic;
using Game.Slots;

namespace Game;

/// <summary>The information pages' state until its screens exist: it closes itself on the next frame.</summary>
public sealed class GameStateSlotsInfo : SelfClosingState
{
    public GameStateSlotsInfo(PayTable payTable, Configuration configuration, List<SymbolData> symbols)
    {
        ArgumentNullException.ThrowIfNull(payTable);
        ArgumentNullException.ThrowIfNull(configuration);
        ArgumentNullException.ThrowIfNull(symbols);
    }
}

/// <summary>The store's state until its screens exist: it closes itself on the next frame.</summary>
public sealed class GameStateStore : SelfClosingState
{
}

/// <summary>A state that pops itself on the frame after it was pushed.</summary>
public abstract class SelfClosingState : GameState
{
    private Action<float>? m_onUpdate;

    protected override void InternalEnter()
    {
        base.InternalEnter();
        m_onUpdate ??= OnUpdate;
        Manager.OnUpdateEvent += m_onUpdate;
    }

    protected override void InternalExit()
    {
        base.InternalExit();
        Manager.OnUpdateEvent -= m_onUpdate;
    }

    private void OnUpdate(float deltaTime)
    {
        if (m_isFocused)
        {
            stateMachine?.PopState();
        }
    }
}
