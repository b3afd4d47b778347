namespace Retrodesk.Engine;

public enum Severity { Error, Warning }

/// <summary>A problem in content, with where it is.</summary>
public readonly record struct Diagnostic(string File, int Line, int Column, string Message, Severity Severity = Severity.Error)
{
    public override string ToString() =>
        $"{File}:{Line}:{Column}: {(Severity == Severity.Warning ? "warning: " : "")}{Message}";
}
