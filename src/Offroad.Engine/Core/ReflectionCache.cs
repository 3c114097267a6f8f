using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Offroad.Engine.Core;

internal static class ReflectionCache
{
    private static readonly Dictionary<(Type, string), bool> Overrides = new();

    /// <summary>Whether <paramref name="type"/> overrides the lifecycle method; the loop skips the rest.</summary>
    public static bool Overrides_([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type, string method)
    {
        lock (Overrides)
        {
            if (Overrides.TryGetValue((type, method), out var v)) return v;
            // The steps are protected internal, so an override is never public.
            var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
            v = m != null && m.DeclaringType != typeof(Behaviour);
            Overrides[(type, method)] = v;
            return v;
        }
    }
}
