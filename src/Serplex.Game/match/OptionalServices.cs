using System.Reflection;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>
/// The advertising glue (<c>HomeScreen</c>), the ad scheduler (<c>AdManager</c>) and the share page
/// (<c>captureShare</c>) are reached through their static <c>instance</c>, looked up by type name,
/// so that a match plays the same whether or not they are part of the build. A call to one that is
/// missing, or to an operation it does not have, does nothing.
/// </summary>
public static class OptionalServices
{
    public const string HomeScreen = "HomeScreen";
    public const string AdManager = "AdManager";
    public const string captureShare = "captureShare";

    private static readonly Dictionary<string, Func<object?>?> instanceReaders = new();
    private static readonly Dictionary<string, object> standIns = new();

    static OptionalServices()
    {
        EngineStatics.Register(standIns.Clear);
    }

    /// <summary>Puts an object in the place of a service for this run (a test's stand-in); null takes it away.</summary>
    public static void StandIn(string service, object? obj)
    {
        if (obj == null) standIns.Remove(service);
        else standIns[service] = obj;
    }

    /// <summary>The service's running instance, or null when it is not there.</summary>
    public static object? Instance(string service)
    {
        if (standIns.TryGetValue(service, out var s)) return s;
        var value = InstanceReader(service)?.Invoke();
        // A destroyed component is as good as none.
        if (value is Component c && (!c.GameObjectAlive())) return null;
        return value;
    }

    public static bool Exists(string service) => Instance(service) != null;

    /// <summary>Calls an operation of the service by name; false when the service or the operation is missing.</summary>
    public static bool Call(string service, string operation, params object?[] args) => TryCall(service, operation, out _, args);

    /// <summary>A number the service holds (a field or property), or the fallback.</summary>
    public static float Number(string service, string member, float fallback)
    {
        var target = Instance(service);
        if (target == null) return fallback;
        var t = target.GetType();
        object? v = t.GetField(member, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static)?.GetValue(target)
            ?? t.GetProperty(member, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static)?.GetValue(target);
        return v switch
        {
            float f => f,
            int i => i,
            double d => (float)d,
            _ => fallback,
        };
    }

    public static bool TryCall(string service, string operation, out object? result, params object?[] args)
    {
        result = null;
        var target = Instance(service);
        if (target == null) return false;
        foreach (var m in target.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static))
        {
            if (m.Name != operation) continue;
            var ps = m.GetParameters();
            if (ps.Length != args.Length) continue;
            var converted = new object?[args.Length];
            bool fits = true;
            for (int i = 0; i < ps.Length && fits; i++) fits = Convert(args[i], ps[i].ParameterType, out converted[i]);
            if (!fits) continue;
            result = m.Invoke(m.IsStatic ? null : target, converted);
            return true;
        }
        Debug.Log("------ " + service + " has no " + operation + "(" + args.Length + ")");
        return false;
    }

    // Enumerations travel as their value names ("InGame", "LC"), callbacks as plain actions.
    private static bool Convert(object? arg, Type to, out object? value)
    {
        value = arg;
        if (arg == null) return !to.IsValueType;
        if (to.IsInstanceOfType(arg)) return true;
        if (to.IsEnum && arg is string name && Enum.TryParse(to, name, out var e))
        {
            value = e;
            return true;
        }
        if (arg is Delegate d && typeof(Delegate).IsAssignableFrom(to))
        {
            try
            {
                value = Delegate.CreateDelegate(to, d.Target, d.Method);
                return true;
            }
            catch (ArgumentException) { return false; }
        }
        return false;
    }

    private static Func<object?>? InstanceReader(string service)
    {
        if (instanceReaders.TryGetValue(service, out var read)) return read;
        Type? type = null;
        foreach (var t in typeof(OptionalServices).Assembly.GetTypes())
            if (t.Name == service) { type = t; break; }
        const BindingFlags statics = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static;
        var field = type?.GetField("instance", statics);
        var property = field == null ? type?.GetProperty("instance", statics) : null;
        if (field != null) read = () => field.GetValue(null);
        else if (property != null) read = () => property.GetValue(null);
        instanceReaders[service] = read;
        return read;
    }

    private static bool GameObjectAlive(this Component c)
    {
        try { return !c.GameObject.IsDestroyed; }
        catch (InvalidOperationException) { return false; }
    }
}
