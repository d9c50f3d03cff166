using System.Collections.Generic;
using Korvel.Framework;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Korvel.Server;

/// <summary>
/// POST /auth/register makes a new player and answers its id, its secret (shown once) and a token; POST
/// /auth/login trades an id and secret for a new token. Both are limited per address (<see cref="SignInLimits"/>).
/// </summary>
public static class AuthEndpoints
{
    public static void MapAuthEndpoints(this IEndpointRouteBuilder routes)
    {
        routes.MapPost("/auth/register", async (Players players, PlayerTokens tokens) =>
        {
            (string playerId, string secret) = await players.RegisterAsync().ConfigureAwait(false);
            return PlayerAuthentication.Answer(new Dictionary<string, object?>
            {
                ["playerId"] = playerId,
                ["secret"] = secret,
                ["token"] = tokens.Issue(playerId),
            });
        }).RequireRateLimiting(SignInLimits.c_registerPolicy);

        routes.MapPost("/auth/login", async (HttpContext context, Players players, PlayerTokens tokens) =>
        {
            IDictionary<string, object?> body = await PlayerAuthentication.ReadBodyAsync(context).ConfigureAwait(false);
            string playerId = body.GetObject("playerId", null) as string ?? string.Empty;
            string secret = body.GetObject("secret", null) as string ?? string.Empty;
            if (!await players.CheckSecretAsync(playerId, secret).ConfigureAwait(false))
            {
                return PlayerAuthentication.Error(StatusCodes.Status401Unauthorized, "unknown player or wrong secret");
            }
            return PlayerAuthentication.Answer(new Dictionary<string, object?> { ["token"] = tokens.Issue(playerId) });
        }).RequireRateLimiting(SignInLimits.c_loginPolicy);
    }
}
