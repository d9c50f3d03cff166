using System;

namespace Korvel.Framework;

/// <summary>The current date and the season it falls in; one season is one calendar month.</summary>
public interface ISeasonManager
{
    /// <summary>Whether <see cref="GetNow"/> tells the real date; before that no season may start.</summary>
    bool IsNowKnown();

    /// <summary>The current date and time in UTC.</summary>
    DateTime GetNow();

    /// <summary>Calendar months from the first season's month to now's.</summary>
    int GetSeasonNumber();
}
