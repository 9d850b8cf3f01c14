using System.Reflection;

namespace Serplex.Engine;

/// <summary>
/// Put on an <see cref="Behaviour.OnTriggerStay"/> override that only cares about some contacts: it is then
/// called only for other colliders whose object carries one of <see cref="Tags"/> (and, with
/// <see cref="OtherRootsOnly"/>, that sit under another top object than its own). The trigger step
/// leaves every other stay out without a look at either side, which is most of a snake sensor's
/// contacts (food, its own body). Enter and exit calls are never narrowed.
/// </summary>
// Not inherited: an override further down hears what it says itself, or everything.
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class HearsStayOfAttribute(params string[] tags) : Attribute
{
    public IReadOnlyList<string> Tags { get; } = tags ?? [];

    /// <summary>Contacts with colliders under the same top object as the listener are not told.</summary>
    public bool OtherRootsOnly { get; init; }
}

/// <summary>Tags as small numbers, so a contact can be matched against a stay listener's tags as one bit.</summary>
internal static class TagBits
{
    // Tags past the 63rd share the last bit, which every listener hears: never filtered wrongly, only less.
    public const int Shared = 63;
    public const ulong Everything = ulong.MaxValue;
    private static readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);

    public static int Of(string tag)
    {
        lock (ids)
        {
            if (ids.TryGetValue(tag, out int id)) return id;
            id = Math.Min(ids.Count, Shared);
            ids[tag] = id;
            return id;
        }
    }

    /// <summary>What one behaviour type's stay hears: the bits of its tags and whether its own top object is left out.</summary>
    public static (ulong Tags, bool OtherRootsOnly) StayOf(Type t)
    {
        lock (stays)
        {
            if (stays.TryGetValue(t, out var s)) return s;
            var m = t.GetMethod(nameof(Behaviour.OnTriggerStay), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, [typeof(Collider)], null);
            var a = m?.GetCustomAttribute<HearsStayOfAttribute>(inherit: false);
            s = (Everything, false);
            if (a != null)
            {
                ulong bits = 1UL << Shared;
                foreach (var tag in a.Tags) bits |= 1UL << Of(tag);
                s = (bits, a.OtherRootsOnly);
            }
            stays[t] = s;
            return s;
        }
    }

    private static readonly Dictionary<Type, (ulong, bool)> stays = new();
}
