/*
 * Checks who may give roles, using a game server shared by the cases of the class. Each case
 * registers two fresh players, so roles given in one do not carry over to the next. The caller
 * gets its role through the fixture, then tries to change the other player's role through its own
 * session.
 */
using System.Threading.Tasks;
using Korvel.Backends.GameServer;
using Korvel.Framework;
using Xunit;

namespace Backends.Conformance;

/// <summary>Roles are the server's: a player cannot give roles, an admin can, and the role then opens the paths it unlocks.</summary>
public sealed class RoleTests : IClassFixture<GameServerBackEnd>
{
    private readonly GameServerBackEnd m_server;

    public RoleTests(GameServerBackEnd server)
    {
        m_server = server;
    }

    [PostgresTheory]
    [InlineData("player", false)]
    [InlineData("moderator", false)]
    [InlineData("admin", true)]
    public async Task OnlyARoleThatHoldsAssignRolesGivesRoles(string callerRole, bool allowed)
    {
        using GameServerDocumentStore caller = await m_server.RegisterAsync();
        using GameServerDocumentStore other = await m_server.RegisterAsync();
        // Assigning through the fixture needs no role on the caller's side, which is how the first
        // admin can exist.
        Assert.True(await m_server.AssignRoleAsync(caller.playerId, callerRole));
        Assert.Equal(callerRole, await caller.GetRoleAsync());

        if (!allowed)
        {
            ServerDatabaseException refused = await Assert.ThrowsAsync<ServerDatabaseException>(() => caller.AssignRoleAsync(other.playerId, "admin"));
            Assert.StartsWith("permission denied", refused.Message, System.StringComparison.Ordinal);
            // A refusal must also leave the target's role as it was at registration.
            Assert.Equal("player", await other.GetRoleAsync());
            return;
        }
        await caller.AssignRoleAsync(other.playerId, "moderator");
        Assert.Equal("moderator", await other.GetRoleAsync());
        // The caller is an admin by now, so this failure comes from the unknown player id and not
        // from a missing permission.
        await Assert.ThrowsAsync<ServerDatabaseException>(() => caller.AssignRoleAsync("nobody", "moderator"));
    }
}
