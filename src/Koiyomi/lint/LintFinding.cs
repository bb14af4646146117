namespace Koiyomi;

public enum LintSeverity { Error, Warning }

/// <summary>One fault of a scenario file, at the line and column (both from 1) of the text it quotes.</summary>
public sealed record LintFinding(string File, int Line, int Column, LintSeverity Severity, string Message)
{
    public bool IsError => Severity == LintSeverity.Error;

    /// <summary>The form editors and CI annotations read: FILE:LINE:COLUMN: error|warning: message.</summary>
    public override string ToString() =>
        $"{File}:{Line}:{Column}: {(IsError ? "error" : "warning")}: {Message}";
}
