using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game.Scenes;

/// <summary>
/// What every page does to its parts: set a text, show a number without making a string while the
/// game is on, and the spring-in entry animations.
/// </summary>
public static class UiFx
{
    public static void SetText(Text? t, string value)
    {
        if (t != null) t.Value = value;
    }

    public static void SetAlpha(Text t, float a) => t.Color = t.Color.WithAlpha(a);

    /// <summary>Numbers up to this one are made once and shared (sizes, ranks, coins, counts).</summary>
    public const int CachedNumbers = 20000;

    private static readonly string?[] numbers = new string?[CachedNumbers];
    private static bool numbersMade;

    /// <summary>The decimal text of <paramref name="n"/>; from the cache below <see cref="CachedNumbers"/>.</summary>
    public static string Number(int n)
    {
        if ((uint)n >= (uint)numbers.Length) return n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return numbers[n] ??= n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Makes every cached number at once (the first match does it while it loads), so that the
    /// leaderboard's refresh each second never makes one while the game is on.
    /// </summary>
    // Digits written by hand and compiled at once: the general number formatting would still run
    // unoptimised while the match loads, about 15 ms for the lot instead of about 2.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static void MakeNumbers()
    {
        if (numbersMade) return;
        Span<char> digits = stackalloc char[10];
        for (int n = 0; n < numbers.Length; n++)
        {
            int len = 0;
            int v = n;
            do
            {
                digits[9 - len++] = (char)('0' + v % 10);
                v /= 10;
            } while (v > 0);
            numbers[n] ??= new string(digits.Slice(10 - len, len));
        }
        numbersMade = true;
    }

    /// <summary>
    /// A label and a count ("Kills : 3"): each text made once and shared, those a match will show made
    /// while it loads (<see cref="Prepare"/>), so that a count going up in play makes no string.
    /// </summary>
    public sealed class CountTexts(string label)
    {
        private string?[] made = [];

        /// <summary>Makes the texts of 0 to <paramref name="upTo"/> now.</summary>
        public void Prepare(int upTo)
        {
            if (upTo < made.Length) return;
            Array.Resize(ref made, upTo + 1);
            for (int n = 0; n <= upTo; n++) made[n] ??= label + Number(n);
        }

        public string Of(int n) => (uint)n < (uint)made.Length ? made[n] ??= label + Number(n) : label + Number(n);
    }

    /// <summary>
    /// Stops the object's tweens, sets it to full size and springs it in from nothing. Menus and
    /// cards run on the real clock (they may open while a match is paused); a match's own pages
    /// pass <paramref name="scaledTime"/>.
    /// </summary>
    public static void PopIn(GameObject? go, float time, float delay, bool scaledTime = false)
    {
        if (go == null) return;
        Tween.Cancel(go);
        go.Transform.LocalScale = Vector3.One;
        Tween.ScaleFrom(go, new Vector3(0f, 0f, 1f), time).SetDelay(delay).SetEase(Ease.Spring).SetIgnoreTimeScale(!scaledTime);
    }

    /// <summary>Where a card slides in from: above the screen.</summary>
    public static readonly Vector3 Above = new(0f, 1000f, 0f);

    /// <summary>Stops the panel's tweens, puts it at <paramref name="at"/> and springs it in from <paramref name="from"/>, on the real clock.</summary>
    public static void SlideIn(GameObject? go, Vector3 at, Vector3 from, float time, float delay = 0f)
    {
        if (go == null) return;
        Tween.Cancel(go);
        go.Transform.LocalPosition = at;
        Tween.MoveLocalFrom(go, from, time).SetDelay(delay).SetEase(Ease.Spring).SetIgnoreTimeScale();
    }
}
