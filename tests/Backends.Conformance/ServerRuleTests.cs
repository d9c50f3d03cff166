/*
 * Exercises the server's access rules, player tokens and role settings directly, without starting
 * a server. Path rules are given split paths, a caller id and a predicate standing for the
 * caller's role; tokens are given a clock the test can move. The settings case binds in-memory
 * configuration to the options and builds the access table from them.
 */
using System;
using System.Collections.Generic;
using Korvel.Framework;
using Korvel.Server;
using Microsoft.Extensions.Configuration;
using Xunit;

namespace Backends.Conformance;

public class ServerRuleTests
{
    /// <summary>
    /// The caller is "me" in each case. A single star takes exactly one segment, $uid must equal
    /// the caller's id, and a closing double star takes zero or more segments, so both users/me and
    /// users/me/coins match. A path that is too short or has a segment left over does not.
    /// </summary>
    [Theory]
    [InlineData("versions/*/users/$uid/**", "versions/1.0/users/me", true)]
    [InlineData("versions/*/users/$uid/**", "versions/1.0/users/me/coins", true)]
    [InlineData("versions/*/users/$uid/**", "versions/1.0/users/other/coins", false)]
    [InlineData("versions/*/users/$uid/**", "versions/1.0/users", false)]
    [InlineData("versions/*/followers/*/$uid", "versions/1.0/followers/other/me", true)]
    [InlineData("versions/*/followers/*/$uid", "versions/1.0/followers/other/me/extra", false)]
    [InlineData("versions/*/content/*", "versions/1.0/content", false)]
    public void PatternsMatchWholePathsAndTheCallersOwnId(string pattern, string path, bool matches)
    {
        Assert.Equal(matches, new PathRule(pattern, null, "read").Matches(path.Split('/'), "me"));
    }

    [Fact]
    public void ARulesPermissionIsAskedOfTheRole()
    {
        PathRules rules = new PathRules(PathRules.Default());
        string[] status = "versions/1.0/content/piece/status".Split('/');
        // The same path and caller are asked twice; just the predicate's answer differs, so the
        // permission decides.
        Assert.False(rules.Allows(status, "me", PathAccess.Write, _ => false));
        Assert.True(rules.Allows(status, "me", PathAccess.Write, permission => permission == RoleNames.c_moderateContent));
        // Counts change only through the server's own operations.
        Assert.True(rules.Allows("versions/1.0/counters/x/shard0/count".Split('/'), "me", PathAccess.Read, _ => false));
        Assert.False(rules.Allows("versions/1.0/counters/x/shard0/count".Split('/'), "me", PathAccess.Increment, _ => false));
        Assert.False(rules.Allows("versions/1.0/counters/x/shard0/count".Split('/'), "me", PathAccess.Write, _ => false));
    }

    [Fact]
    public void TokensNameTheirPlayerAndRefuseTamperingAndExpiry()
    {
        DateTimeOffset now = DateTimeOffset.UnixEpoch.AddDays(20000);
        // The lambda captures the variable itself, so assigning to now later moves the clock these
        // tokens are checked against.
        PlayerTokens tokens = new PlayerTokens(new byte[32], TimeSpan.FromMinutes(5), () => now);
        string token = tokens.Issue("ada");
        Assert.Equal("ada", tokens.Validate(token));
        // Substring(3) drops as many characters as "ada" has, putting another name in front of the
        // unchanged remainder.
        Assert.Null(tokens.Validate("bob" + token.Substring(3)));
        Assert.Null(tokens.Validate(token.Replace(".", ".9", StringComparison.Ordinal)));
        // This key differs in one byte while lifetime and clock stay the same, so the refusal is
        // down to the key.
        Assert.Null(new PlayerTokens(new byte[32] { 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 },
            TimeSpan.FromMinutes(5), () => now).Validate(token));
        // Six minutes exceed the five-minute lifetime, and the very token accepted above must now
        // fail.
        now = now.AddMinutes(6);
        Assert.Null(tokens.Validate(token));
        Assert.Null(tokens.Validate(null));
    }
}

public class ServerSettingsTests
{
    [Fact]
    public void AConfiguredRoleTableReplacesTheDefaultOne()
    {
        // Numbered keys bind as list items. The first Access index picks the role and the second
        // the permission: 1:0 = 1 gives owner the first permission, and 0:0 = 0 withholds it from
        // guest.
        IConfiguration settings = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?>
            {
                ["GameServer:Roles:0"] = "guest",
                ["GameServer:Roles:1"] = "owner",
                ["GameServer:Permissions:0"] = RoleNames.c_assignRoles,
                ["GameServer:Access:0:0"] = "0",
                ["GameServer:Access:1:0"] = "1",
            }).Build();
        GameServerOptions options = settings.GetSection(GameServerApp.c_section).Get<GameServerOptions>()!;
        IAMAccessTable table = options.BuildAccessTable();
        // Comparing the whole list also proves that no default roles remain beside the configured
        // ones.
        Assert.Equal(new[] { "guest", "owner" }, table.roles);
        Assert.True(table.HasPermission("owner", RoleNames.c_assignRoles));
        Assert.False(table.HasPermission("guest", RoleNames.c_assignRoles));
    }
}
