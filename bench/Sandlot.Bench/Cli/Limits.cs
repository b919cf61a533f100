/*
 * Adds a range check to an argument or option and returns the same object, so the call can be
 * chained inside a declaration. Each check runs while the command line is parsed: it gets the
 * value through Read, compares it with CompareTo and adds an error when the value is outside,
 * which keeps the verb's action from running. Bounds are inclusive. Arguments and options get the
 * same pair of checks, written twice because each kind has its own validator list.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Sandlot.Bench.Cli;

/// <summary>Range checks shared by the verbs, so a bad value is refused before a long run starts.</summary>
internal static class Limits
{
    public static Argument<T> AtLeast<T>(this Argument<T> argument, T least)
        where T : struct, IComparable<T>
    {
        // Read gives null for a value that did not parse, so no second error is added for it.
        // CompareTo sorts NaN below the other numbers, so a float or double NaN is refused too.
        argument.Validators.Add(result =>
        {
            if (Read<T>(result) is { } value && value.CompareTo(least) < 0)
            {
                result.AddError(string.Create(CultureInfo.InvariantCulture, $"{argument.Name} must be at least {least}"));
            }
        });
        return argument;
    }

    public static Option<T> AtLeast<T>(this Option<T> option, T least)
        where T : struct, IComparable<T>
    {
        option.Validators.Add(result =>
        {
            if (Read<T>(result) is { } value && value.CompareTo(least) < 0)
            {
                // The invariant culture writes a bound such as 0.1 with a point, whatever the
                // machine's language.
                result.AddError(string.Create(CultureInfo.InvariantCulture, $"{option.Name} must be at least {least}"));
            }
        });
        return option;
    }

    public static Argument<T> Between<T>(this Argument<T> argument, T least, T most)
        where T : struct, IComparable<T>
    {
        // Both ends pass: with bounds 0 and 2, the values 0 and 2 are accepted, while -1 and 3 get
        // the error.
        argument.Validators.Add(result =>
        {
            if (Read<T>(result) is { } value && (value.CompareTo(least) < 0 || value.CompareTo(most) > 0))
            {
                result.AddError(string.Create(CultureInfo.InvariantCulture, $"{argument.Name} must be between {least} and {most}"));
            }
        });
        return argument;
    }

    public static Option<T> Between<T>(this Option<T> option, T least, T most)
        where T : struct, IComparable<T>
    {
        option.Validators.Add(result =>
        {
            if (Read<T>(result) is { } value && (value.CompareTo(least) < 0 || value.CompareTo(most) > 0))
            {
                result.AddError(string.Create(CultureInfo.InvariantCulture, $"{option.Name} must be between {least} and {most}"));
            }
        });
        return option;
    }

    /// <summary>The value, or null when it did not parse (the parser reports that error itself).</summary>
    private static T? Read<T>(SymbolResult result)
        where T : struct
    {
        try
        {
            return result switch
            {
                ArgumentResult a => a.GetValueOrDefault<T>(),
                OptionResult o => o.GetValueOrDefault<T>(),
                _ => null,
            };
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
