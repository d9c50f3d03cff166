using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using System.Text.Json;
using System.Threading.Tasks;
using Korvel.Framework;
using Microsoft.AspNetCore.Http;

namespace Korvel.Server;

/// <summary>Shared pieces of every endpoint file: the calling player from the bearer token, and bodies and answers in JSON.</summary>
public static class PlayerAuthentication
{
    /// <summary>The player named by the request's "Authorization: Bearer" token, or nothing.</summary>
    public static string? GetPlayerId(HttpContext context, PlayerTokens tokens)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(tokens);
        string header = context.Request.Headers.Authorization.ToString();
        const string c_scheme = "Bearer ";
        return header.StartsWith(c_scheme, StringComparison.Ordinal) ? tokens.Validate(header.Substring(c_scheme.Length).Trim()) : null;
    }

    /// <summary>The request body read as a map of the dictionary form.</summary>
    /// <exception cref="BadHttpRequestException">The body is no JSON object.</exception>
    public static async Task<IDictionary<string, object?>> ReadBodyAsync(HttpContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        using StreamReader reader = new StreamReader(context.Request.Body, Encoding.UTF8);
        string text = await reader.ReadToEndAsync().ConfigureAwait(false);
        try
        {
            return Json.ToObject(text) as IDictionary<string, object?> ?? throw new BadHttpRequestException("the body is no JSON object");
        }
        catch (JsonException exception)
        {
            throw new BadHttpRequestException($"the body is no JSON: {exception.Message}");
        }
    }

    /// <summary>An answer of the dictionary form as JSON with a status code.</summary>
    public static IResult Answer(object? data, int statusCode = StatusCodes.Status200OK) =>
        Results.Text(Json.ToJson(data, false), "application/json", Encoding.UTF8, statusCode);

    /// <summary>An error answer { "error": message }.</summary>
    public static IResult Error(int statusCode, string message) =>
        Answer(new Dictionary<string, object?> { ["error"] = message }, statusCode);
}
