using System;

namespace Korvel.Framework;

/// <summary>Reads the app's own version, which must be two to four dotted non-negative numbers.</summary>
internal static class AppVersions
{
    /// <exception cref="FormatException">The device reports a version that does not parse.</exception>
    public static Version Parse(string appVersion)
    {
        if (!Version.TryParse(appVersion, out Version? version))
        {
            throw new FormatException($"The app version '{appVersion}' is not two to four dotted numbers.");
        }

        return version;
    }
}
