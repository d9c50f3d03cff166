/*
 * Answers which role a player holds and lets permitted players change roles. Both routes identify
 * the caller from the token and look the role up through Players on each request, so nothing in
 * the request can claim a role. Assignment then goes through permission, input and existence
 * checks, each with its own status code.
 */
using System.Collections.Generic;
using Korvel.Framework;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Korvel.Server;

/// <summary>
/// Roles are the server's: GET /roles/me answers the caller's role; POST /roles/assign { playerId, role } sets
/// another player's role when the caller's role holds "assignRoles".
/// </summary>
public static class RoleEndpoints
{
    public static void MapRoleEndpoints(this IEndpointRouteBuilder routes)
    {
        routes.MapGet("/roles/me", async (HttpContext context, PlayerTokens tokens, Players players) =>
        {
            string? caller = PlayerAuthentication.GetPlayerId(context, tokens);
            if (caller is null)
            {
                return PlayerAuthentication.Error(StatusCodes.Status401Unauthorized, "a valid token is needed");
            }
            return PlayerAuthentication.Answer(new Dictionary<string, object?> { ["role"] = await players.GetRoleAsync(caller).ConfigureAwait(false) });
        });

        routes.MapPost("/roles/assign", async (HttpContext context, PlayerTokens tokens, Players players, IAMStrategy roles) =>
        {
            string? caller = PlayerAuthentication.GetPlayerId(context, tokens);
            if (caller is null)
            {
                return PlayerAuthentication.Error(StatusCodes.Status401Unauthorized, "a valid token is needed");
            }
            // With the default access table a moderator's row holds 0 for assignRoles and ends
            // here with 403, while an admin's holds 1 and goes on. The body is read only after
            // this check.
            if (!roles.HasPermission(await players.GetRoleAsync(caller).ConfigureAwait(false), RoleNames.c_assignRoles))
            {
                return PlayerAuthentication.Error(StatusCodes.Status403Forbidden, "permission denied: assigning roles");
            }
            IDictionary<string, object?> body = await PlayerAuthentication.ReadBodyAsync(context).ConfigureAwait(false);
            string playerId = body.GetObject("playerId", null) as string ?? string.Empty;
            string role = body.GetObject("role", null) as string ?? string.Empty;
            // The id must be a single path segment, so "a/b" is refused even where it would be a
            // valid path. Values that were missing or not strings have become empty by now; the
            // role is only required to be non-empty here.
            if (!DatabasePath.IsValid(playerId) || playerId.Contains('/', System.StringComparison.Ordinal) || role.Length == 0)
            {
                return PlayerAuthentication.Error(StatusCodes.Status400BadRequest, "a player id and a role are needed");
            }
            // False means that the player does not exist, so nothing was assigned.
            if (!await players.SetRoleAsync(playerId, role).ConfigureAwait(false))
            {
                return PlayerAuthentication.Error(StatusCodes.Status404NotFound, "no such player");
            }
            return PlayerAuthentication.Answer(new Dictionary<string, object?> { ["role"] = role });
        });
    }
}
