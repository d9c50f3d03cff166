using System;
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>A grid of roles by permissions; a cell of exactly 1 grants.</summary>
public sealed class IAMAccessTable
{
    private readonly List<string> m_roles;
    private readonly List<string> m_permissions;
    private readonly int[,] m_access;

    /// <exception cref="ArgumentException">The grid's size does not match the lists.</exception>
    public IAMAccessTable(IEnumerable<string> roles, IEnumerable<string> permissions, int[,] access)
    {
        ArgumentNullException.ThrowIfNull(access);
        m_roles = new List<string>(roles);
        m_permissions = new List<string>(permissions);
        if (access.GetLength(0) != m_roles.Count || access.GetLength(1) != m_permissions.Count)
        {
            throw new ArgumentException("The access grid needs one row per role and one column per permission.", nameof(access));
        }
        m_access = (int[,])access.Clone();
    }

    public IReadOnlyList<string> roles => m_roles;

    public bool HasPermission(string? role, string? permission)
    {
        int row = role is null ? -1 : m_roles.IndexOf(role);
        int column = permission is null ? -1 : m_permissions.IndexOf(permission);
        return row >= 0 && column >= 0 && m_access[row, column] == 1;
    }
}

#pragma warning disable IDE1006 // The role back end keeps its established name without the I prefix.
/// <summary>Answers whether a role holds a permission.</summary>
public interface IAMStrategy
#pragma warning restore IDE1006
{
    bool HasPermission(string? role, string? permission);
}

/// <summary>Answers from an <see cref="IAMAccessTable"/>.</summary>
public sealed class IAMStrategyDefault : IAMStrategy
{
    private readonly IAMAccessTable m_table;

    public IAMStrategyDefault(IAMAccessTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        m_table = table;
    }

    public bool HasPermission(string? role, string? permission) => m_table.HasPermission(role, permission);
}

/// <summary>
/// The client's view of its role. A client's role only shapes what it offers the player; the game server
/// decides what a player may do and changes roles itself.
/// </summary>
public sealed class IAMManager
{
    private readonly IAMStrategy m_strategy;
    private string? m_role;

    public IAMManager(IAMStrategy strategy)
    {
        ArgumentNullException.ThrowIfNull(strategy);
        m_strategy = strategy;
    }

    public string? role => m_role;

    public void AssignRole(string? role) => m_role = role;

    public bool HasPermission(string? permission) => m_strategy.HasPermission(m_role, permission);
}
