using System.Globalization;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>
/// One key of the preferences store: its name, the form its value is kept in and the default every
/// reader passes, with typed reads and writes so that no caller spells a name or a default again.
/// The kinds are nested so that a key reads as what it holds: <c>PrefKey.Int</c>, <c>PrefKey.Flag</c>.
/// </summary>
public abstract class PrefKey
{
    /// <summary>How a key's value is kept. Booleans come in three forms, fixed per key.</summary>
    public enum Form
    {
        Integer,
        Float,
        Text,
        /// <summary>The strings "true" and "false"; anything but "true" is not set.</summary>
        TrueFalse,
        /// <summary>The integers 1 and 0.</summary>
        OneZero,
        /// <summary>The key's presence; its value is written but never compared.</summary>
        Presence,
    }

    private protected PrefKey(string name, Form form)
    {
        Name = name;
        Stored = form;
    }

    public string Name { get; }

    public Form Stored { get; }

    /// <summary>The default as a reader of the table sees it ("absent" where there is none).</summary>
    public abstract string DefaultText { get; }

    /// <summary>Whether the key has been written.</summary>
    public bool Exists => PlayerPrefs.HasKey(Name);

    public override string ToString() => Name;

    /// <summary>An integer.</summary>
    public sealed class Int(string name, int defaultValue = 0) : PrefKey(name, Form.Integer)
    {
        public int Default { get; } = defaultValue;
        public override string DefaultText => Default.ToString(CultureInfo.InvariantCulture);
        public int Get() => PlayerPrefs.GetInt(Name, Default);
        /// <summary>For the one reader that passes a default of its own.</summary>
        public int Get(int whenAbsent) => PlayerPrefs.GetInt(Name, whenAbsent);
        public void Set(int value) => PlayerPrefs.SetInt(Name, value);
    }

    /// <summary>A float.</summary>
    public sealed class Float(string name, float defaultValue) : PrefKey(name, Form.Float)
    {
        public float Default { get; } = defaultValue;
        public override string DefaultText => Default.ToString(CultureInfo.InvariantCulture);
        public float Get() => PlayerPrefs.GetFloat(Name, Default);
        public void Set(float value) => PlayerPrefs.SetFloat(Name, value);
    }

    /// <summary>A string; a key with no default reads as "" until written.</summary>
    public sealed class Text(string name, string? defaultValue = "") : PrefKey(name, Form.Text)
    {
        public string Default { get; } = defaultValue ?? "";
        public override string DefaultText => defaultValue == null ? "absent" : "\"" + defaultValue + "\"";
        public string Get() => PlayerPrefs.GetString(Name, Default);
        public void Set(string value) => PlayerPrefs.SetString(Name, value);
    }

    /// <summary>"true" or "false", read as "false" when absent.</summary>
    public sealed class Flag(string name) : PrefKey(name, Form.TrueFalse)
    {
        public override string DefaultText => "\"false\"";
        /// <summary>True exactly when the stored text is "true".</summary>
        public bool Get() => PlayerPrefs.GetString(Name, "false") == "true";
        /// <summary>True exactly when the stored text is "false" (or absent), as readers that compare with "false" ask.</summary>
        public bool IsFalse => PlayerPrefs.GetString(Name, "false") == "false";
        public void Set(bool value) => PlayerPrefs.SetString(Name, value ? "true" : "false");
    }

    /// <summary>1 for on, 0 for off.</summary>
    public sealed class Switch(string name, bool defaultOn) : PrefKey(name, Form.OneZero)
    {
        public bool Default { get; } = defaultOn;
        public override string DefaultText => Default ? "1" : "0";
        public bool Get() => PlayerPrefs.GetInt(Name, Default ? 1 : 0) == 1;
        public void Set(bool on) => PlayerPrefs.SetInt(Name, on ? 1 : 0);
    }

    /// <summary>Set by being there: <see cref="Mark"/> writes <paramref name="mark"/>, readers ask <see cref="PrefKey.Exists"/>.</summary>
    public sealed class Presence(string name, string mark) : PrefKey(name, Form.Presence)
    {
        /// <summary>The text written when the key is set.</summary>
        public string MarkText { get; } = mark;
        public override string DefaultText => "absent";
        public void Mark() => PlayerPrefs.SetString(Name, MarkText);
        /// <summary>For the reader that compares the value: true exactly when it holds the mark.</summary>
        public bool HoldsMark => PlayerPrefs.GetString(Name, "") == MarkText;
    }
}
