using System.Globalization;

namespace Serplex.Engine.Hosting;

/// <summary>
/// The rules every program of the game reads its command line by: <c>--name value</c> and
/// <c>--name=value</c> are the same, whole numbers are plain decimal digits with an optional sign
/// (no exponent, no fraction, no NaN), and a number out of its range is refused rather than cut.
/// Errors are one printable line naming the option.
/// </summary>
public sealed class OptionParser(IReadOnlyList<string> args)
{
    private int next;
    private string? inline;

    /// <summary>The option just read, without any <c>=value</c>.</summary>
    public string Name { get; private set; } = "";

    /// <summary>The whole argument just read, as given.</summary>
    public string Argument { get; private set; } = "";

    /// <summary>Moves to the next argument; false at the end.</summary>
    public bool Next()
    {
        if (next >= args.Count) return false;
        Argument = args[next++];
        Name = Argument;
        inline = null;
        int eq = Argument.IndexOf('=');
        if (Argument.StartsWith("--", StringComparison.Ordinal) && eq > 2)
        {
            Name = Argument[..eq];
            inline = Argument[(eq + 1)..];
        }
        return true;
    }

    /// <summary>True when the option came as <c>--name=value</c> (a switch must not).</summary>
    public bool HasInlineValue => inline != null;

    /// <summary>The option's value: after '=' or the next argument; an empty value is refused.</summary>
    public bool TryValue(out string value, out string error)
    {
        error = "";
        if (inline != null) value = inline;
        else if (next < args.Count) value = args[next++];
        else value = "";
        if (value.Length == 0) { error = $"option {Printable.Of(Name)} needs a value"; return false; }
        return true;
    }

    /// <summary>The option's value as a whole number in [min, max].</summary>
    public bool TryInt(int min, int max, out int value, out string error)
    {
        value = 0;
        return TryValue(out var text, out error) && TryParseInt(Name, text, min, max, out value, out error);
    }

    /// <summary>Reads <paramref name="text"/> as a whole number in [min, max] for the option <paramref name="option"/>.</summary>
    public static bool TryParseInt(string option, string text, int min, int max, out int value, out string error)
    {
        value = 0;
        error = "";
        string range = max == int.MaxValue ? (min == int.MinValue ? "" : $" of at least {min}") : $" from {min} to {max}";
        bool digits = text.Length > 0 && text.Length <= 64;
        for (int i = 0; i < text.Length && digits; i++)
            digits = char.IsAsciiDigit(text[i]) || (i == 0 && text.Length > 1 && text[i] is '-' or '+');
        if (!digits)
        {
            error = $"{Printable.Of(option)} wants a whole number{range}, not \"{Printable.Of(text, 40)}\"";
            return false;
        }
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) || v < min || v > max)
        {
            error = $"{Printable.Of(option)} is out of range: \"{Printable.Of(text, 40)}\" (wants a whole number from {min} to {max})";
            return false;
        }
        value = (int)v;
        return true;
    }

    /// <summary>The one-line error for an argument that is not an option this program knows.</summary>
    public string Unknown() =>
        Argument.StartsWith('-') ? $"unknown option {Printable.Of(Name)}" : $"unexpected argument \"{Printable.Of(Argument)}\"";
}
