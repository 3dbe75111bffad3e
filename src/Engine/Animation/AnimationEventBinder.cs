/*
 * Turns the method name in a clip event into a callable invoker for a component type. Find looks
 * in the shared cache and on a miss runs Resolve, which walks from the type towards its bases and
 * picks one overload. Bind then closes one of two generic helpers over the receiver and parameter
 * types, and the helper wraps a typed delegate in an AnimationEventInvoker. Reflection is thus
 * spent on binding, while later events with the same key reuse the stored result.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Delvehold.Engine.Core;

namespace Delvehold.Engine.Animation;

/// <summary>
/// Finds the method a clip event names on a component type, once per type, name and parameter kind. Worlds
/// may run on several threads (tests do), so the cache is a concurrent one; it only ever holds bound methods.
/// </summary>
internal static class AnimationEventBinder
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// A null result is stored too, so a type without a receiver is searched once and not at each
    /// event. Threads that miss together may both resolve the same key, but one result is kept and
    /// returned to both.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type Type, string Function, AnimationEventParameterKind Kind), AnimationEventInvoker?> Cache = new();

    /// <summary>
    /// Looked up as private static methods: making either helper public would leave its field null,
    /// because the flags ask for NonPublic only.
    /// </summary>
    private static readonly MethodInfo BindWithoutMethod = typeof(AnimationEventBinder).GetMethod(nameof(BindWithout), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo BindWithMethod = typeof(AnimationEventBinder).GetMethod(nameof(BindWith), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>The receiver on <paramref name="type"/> for the event, or null when the type has none.</summary>
    public static AnimationEventInvoker? Find(Type type, AnimationEvent animationEvent) =>
        Cache.GetOrAdd((type, animationEvent.Function, animationEvent.ParameterKind), static key => Resolve(key.Type, key.Function, key.Kind));

    private static AnimationEventInvoker? Resolve(Type type, string function, AnimationEventParameterKind kind)
    {
        // The most derived declaration wins, as a call in code would pick it; private methods of base classes count too.
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            MethodInfo? without = null, withFloat = null, withInt = null, withString = null;
            foreach (var method in t.GetMethods(Declared))
            {
                // Open generic methods are skipped because no delegate can be made from them, and
                // the helpers' Action delegates need a void return.
                if (method.Name != function || method.ReturnType != typeof(void) || method.IsGenericMethodDefinition)
                {
                    continue;
                }
                var parameters = method.GetParameters();
                if (parameters.Length == 0)
                {
                    without = method;
                }
                else if (parameters.Length == 1 && !parameters[0].ParameterType.IsByRef)
                {
                    var parameterType = parameters[0].ParameterType;
                    if (parameterType == typeof(float))
                    {
                        withFloat = method;
                    }
                    else if (parameterType == typeof(int))
                    {
                        withInt = method;
                    }
                    else if (parameterType == typeof(string))
                    {
                        withString = method;
                    }
                }
            }
            var preferred = kind switch
            {
                AnimationEventParameterKind.Float => withFloat,
                AnimationEventParameterKind.Int => withInt,
                AnimationEventParameterKind.String => withString,
                _ => without,
            };
            // The kind is a preference, not a demand: with kind Int and only Hit() and Hit(float)
            // declared, withInt is null and Hit() is chosen. A match here ends the walk, even if a
            // base class declares the preferred overload.
            var chosen = preferred ?? without ?? withFloat ?? withInt ?? withString;
            if (chosen != null)
            {
                return Bind(chosen);
            }
        }
        return null;
    }

    private static AnimationEventInvoker Bind(MethodInfo method)
    {
        var parameters = method.GetParameters();
        if (parameters.Length == 0)
        {
            // The declaring type, not the searched one, becomes TReceiver, so an inherited private
            // method binds against the class that holds it.
            return (AnimationEventInvoker)BindWithoutMethod.MakeGenericMethod(method.DeclaringType!).Invoke(null, [method])!;
        }
        return (AnimationEventInvoker)BindWithMethod.MakeGenericMethod(method.DeclaringType!, parameters[0].ParameterType).Invoke(null, [method])!;
    }

    private static AnimationEventInvoker BindWithout<TReceiver>(MethodInfo method) where TReceiver : class
    {
        // The delegate is open: its first argument is the receiver, so one binding serves all
        // instances. The cast goes through object because TReceiver is constrained only to be a
        // class.
        var call = method.CreateDelegate<Action<TReceiver>>();
        return new AnimationEventInvoker(receiver => call((TReceiver)(object)receiver));
    }

    private static AnimationEventInvoker BindWith<TReceiver, TValue>(MethodInfo method) where TReceiver : class
    {
        var call = method.CreateDelegate<Action<TReceiver, TValue>>();
        // Resolve lets through only float, int and string, so two tests settle TValue and the rest
        // is string. The casts through object change only the compile-time type.
        if (typeof(TValue) == typeof(float))
        {
            var floatCall = (Action<TReceiver, float>)(object)call;
            return new AnimationEventInvoker((Component receiver, float value) => floatCall((TReceiver)(object)receiver, value));
        }
        if (typeof(TValue) == typeof(int))
        {
            var intCall = (Action<TReceiver, int>)(object)call;
            return new AnimationEventInvoker((Component receiver, int value) => intCall((TReceiver)(object)receiver, value));
        }
        var stringCall = (Action<TReceiver, string>)(object)call;
        return new AnimationEventInvoker((Component receiver, string value) => stringCall((TReceiver)(object)receiver, value));
    }
}
