using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using Xunit;

namespace Backends.Conformance;

/// <summary>A table of named cases run against each back end: the names feed a theory, and each back end's class runs them.</summary>
public static class CaseTable
{
    public static TheoryData<string> NamesOf<TBackEnd>(Dictionary<string, Func<TBackEnd, Task>> cases)
    {
        ArgumentNullException.ThrowIfNull(cases);
        TheoryData<string> names = new TheoryData<string>();
        foreach (string name in cases.Keys)
        {
            names.Add(name);
        }
        return names;
    }
}
