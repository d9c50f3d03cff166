using System;
using System.IO;
using System.Collections.Generic;

namespace Engine.Templates;

/// <summary>A template or scene file that cannot be read; each error names the file, the JSON path and the fault.</summary>
public sealed class TemplateException : FormatException
{
    public TemplateException(IReadOnlyList<string> errors)
        : base(string.Join(Environment.NewLine, errors))
    {
        Errors = errors;
    }

    public TemplateException(string error, Exception? inner = null)
        : base(error, inner)
    {
        Errors = new[] { error };
    }

    public IReadOnlyList<string> Errors { get; }
}
