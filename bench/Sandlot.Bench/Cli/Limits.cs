using System.CommandLine;
using System.Globalization;

namespace Sandlot.Bench.Cli;

/// <summary>Range checks shared by the verbs, so a bad value is refused before a long run starts.</summary>
internal static class Limits
{
    public static Argument<T> AtLeast<T>(this Argument<T> argument, T least)
        where T : IComparable<T>
    {
        argument.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<T>().CompareTo(least) < 0)
            {
                result.AddError(string.Create(CultureInfo.InvariantCulture, $"{argument.Name} must be at least {least}"));
            }
        });
        return argument;
    }

    public static Option<T> AtLeast<T>(this Option<T> option, T least)
        where T : IComparable<T>
    {
        option.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<T>().CompareTo(least) < 0)
            {
                result.AddError(string.Create(CultureInfo.InvariantCulture, $"{option.Name} must be at least {least}"));
            }
        });
        return option;
    }

    public static Argument<T> Between<T>(this Argument<T> argument, T least, T most)
        where T : IComparable<T>
    {
        argument.Validators.Add(result =>
        {
            var value = result.GetValueOrDefault<T>();
            if (value.CompareTo(least) < 0 || value.CompareTo(most) > 0)
            {
                result.AddError(string.Create(CultureInfo.InvariantCulture, $"{argument.Name} must be between {least} and {most}"));
            }
        });
        return argument;
    }
}
