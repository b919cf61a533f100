namespace Sandlot.Engine.Testing;

/// <summary>A test's worlds logged errors it did not declare expected.</summary>
public sealed class UnexpectedErrorsException : Exception
{
    public UnexpectedErrorsException()
        : this([])
    {
    }

    public UnexpectedErrorsException(string message)
        : base(message)
    {
        Lines = [];
    }

    public UnexpectedErrorsException(string message, Exception inner)
        : base(message, inner)
    {
        Lines = [];
    }

    public UnexpectedErrorsException(IReadOnlyList<string> lines)
        : base("Unexpected errors in the log:" + Environment.NewLine + string.Join(Environment.NewLine, lines)) =>
        Lines = lines;

    /// <summary>Each unexpected line, prefixed with the world that wrote it.</summary>
    public IReadOnlyList<string> Lines { get; }
}
