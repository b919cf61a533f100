using Sandlot.Engine.Diagnostics;

namespace Sandlot.Engine.Testing;

/// <summary>
/// Watches the logs of the worlds a test makes and fails the test on any error line it did not declare expected,
/// so a fault that only shows in the log is not missed by a test that asserts something else.
/// </summary>
public sealed class ErrorCheck
{
    private readonly List<(string Who, MemoryLogSink Log)> _logs = [];
    private readonly List<string> _expected = [];

    public void Watch(string who, MemoryLogSink log) => _logs.Add((who, log));

    /// <summary>Declares that an error line containing <paramref name="fragment"/> is part of what the test checks.</summary>
    public void Expect(string fragment) => _expected.Add(fragment);

    /// <summary>The error lines, prefixed with the world that wrote them, that no declared fragment covers.</summary>
    public List<string> Unexpected(params string[] alsoExpected)
    {
        var problems = new List<string>();
        foreach (var (who, log) in _logs)
        {
            foreach (var entry in log.Entries)
            {
                if (entry.Level == LogLevel.Error && !IsExpected(entry.Message, alsoExpected))
                {
                    problems.Add($"{who}: {entry.Message}");
                }
            }
        }

        return problems;
    }

    /// <summary>Throws, listing them, when there are unexpected error lines.</summary>
    public void ThrowIfUnexpected(params string[] alsoExpected)
    {
        var problems = Unexpected(alsoExpected);
        if (problems.Count > 0)
        {
            throw new UnexpectedErrorsException(problems);
        }
    }

    private bool IsExpected(string message, string[] alsoExpected)
    {
        foreach (var fragment in _expected)
        {
            if (message.Contains(fragment, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return Array.Exists(alsoExpected, e => message.Contains(e, StringComparison.Ordinal));
    }
}
