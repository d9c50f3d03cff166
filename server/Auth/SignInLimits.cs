using System;
using System.Collections.Generic;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;

namespace Korvel.Server;

/// <summary>How many requests one address may make in a window ("GameServer:RegisterLimit", "GameServer:LoginLimit").</summary>
public sealed class AddressRateLimit
{
    /// <summary>Requests allowed per window and address; 0 or less lets every request through.</summary>
    public int PermitLimit { get; set; }

    /// <summary>The window's length in seconds.</summary>
    public int WindowSeconds { get; set; } = 60;
}

/// <summary>
/// Registration stays open to anyone (a game's players start anonymous) but is bounded per address, and so are
/// logins, with ASP.NET Core's rate limiter: a request over the limit is answered 429 { error }.
/// </summary>
/// <remarks>Behind a reverse proxy every player shares the proxy's address unless forwarded headers are configured.</remarks>
public static class SignInLimits
{
    public const string c_registerPolicy = "register";
    public const string c_loginPolicy = "login";

    /// <summary>The error text of a refused request.</summary>
    public const string c_tooManyRequests = "too many requests from this address: try again later";

    public static void AddSignInLimits(this IServiceCollection services, GameServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.OnRejected = (context, _) => new System.Threading.Tasks.ValueTask(PlayerAuthentication.Error(StatusCodes.Status429TooManyRequests,
                c_tooManyRequests).ExecuteAsync(context.HttpContext));
            limiter.AddPolicy(c_registerPolicy, context => PerAddress(context, options.RegisterLimit));
            limiter.AddPolicy(c_loginPolicy, context => PerAddress(context, options.LoginLimit));
        });
    }

    private static RateLimitPartition<string> PerAddress(HttpContext context, AddressRateLimit limit)
    {
        string address = context.Connection.RemoteIpAddress?.ToString() ?? string.Empty;
        if (limit.PermitLimit <= 0)
        {
            return RateLimitPartition.GetNoLimiter(address);
        }
        return RateLimitPartition.GetFixedWindowLimiter(address, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = limit.PermitLimit,
            Window = TimeSpan.FromSeconds(Math.Max(limit.WindowSeconds, 1)),
            QueueLimit = 0,
            AutoReplenishment = true,
        });
    }
}
