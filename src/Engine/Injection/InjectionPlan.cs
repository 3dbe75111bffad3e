/*
 * Works out by reflection what DiContainer must fill and call on an object of a given type. For
 * looks the type up in a static cache and runs Build on a miss; Build walks the inheritance chain,
 * checks each Construct through Check, and the constructor then unpacks the parameter types. The
 * container sets the fields and invokes the methods in array order, so that order decides the
 * injection order.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Delvehold.Engine.Injection;

/// <summary>
/// What injecting one type takes: its [Inject] fields and its Construct methods, base class first. Built
/// by reflection once per type and shared by every container.
/// </summary>
internal sealed class InjectionPlan
{
    public const string MethodName = "Construct";

    /// <summary>
    /// Looking at one level at a time also finds private members of base classes, which reflection
    /// on the derived type leaves out, and lists no inherited member twice.
    /// </summary>
    private const BindingFlags DeclaredInstance =
        BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly ConcurrentDictionary<Type, InjectionPlan> Plans = new();

    private InjectionPlan(FieldInfo[] fields, MethodInfo[] methods)
    {
        Fields = fields;
        Methods = methods;
        // Parameters[i] belongs to Methods[i]; the container pairs them by index. A Construct
        // without parameters gets an empty array.
        Parameters = new Type[methods.Length][];
        for (var i = 0; i < methods.Length; i++)
        {
            var parameters = methods[i].GetParameters();
            var types = new Type[parameters.Length];
            for (var p = 0; p < parameters.Length; p++)
            {
                types[p] = parameters[p].ParameterType;
            }
            Parameters[i] = types;
        }
    }

    public FieldInfo[] Fields { get; }

    public MethodInfo[] Methods { get; }

    public Type[][] Parameters { get; }

    /// <summary>
    /// Threads racing on a new type may each run Build, but one plan is kept. If Build throws,
    /// nothing is cached and the next call fails again.
    /// </summary>
    public static InjectionPlan For(Type type) => Plans.GetOrAdd(type, Build);

    private static InjectionPlan Build(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            chain.Add(t);
        }
        // The walk went from derived to base; reversing it lets a derived Construct rely on its
        // base part being injected.
        chain.Reverse();
        var fields = new List<FieldInfo>();
        var methods = new List<MethodInfo>();
        foreach (var level in chain)
        {
            foreach (var field in level.GetFields(DeclaredInstance))
            {
                if (field.IsDefined(typeof(InjectAttribute), inherit: false))
                {
                    fields.Add(field);
                }
            }
            MethodInfo? found = null;
            // If A declares a virtual Construct and B overrides it, only A's is listed, so a B
            // runs its override once. A non-overriding Construct in B is listed as well and runs
            // after A's.
            foreach (var method in level.GetMethods(DeclaredInstance))
            {
                // An override is reached through the base declaration, which dispatches to it.
                if (method.Name != MethodName || method.GetBaseDefinition() != method)
                {
                    continue;
                }
                if (found != null)
                {
                    throw new InjectionException($"{level.Name} declares more than one {MethodName} method; keep one");
                }
                Check(level, method);
                found = method;
            }
            if (found != null)
            {
                methods.Add(found);
            }
        }
        return new InjectionPlan(fields.ToArray(), methods.ToArray());
    }

    private static void Check(Type level, MethodInfo method)
    {
        if (method.IsGenericMethodDefinition)
        {
            throw new InjectionException($"{level.Name}.{MethodName} is generic; the container cannot choose its type arguments");
        }
        foreach (var parameter in method.GetParameters())
        {
            // True for ref, out and in parameters alike.
            if (parameter.ParameterType.IsByRef)
            {
                throw new InjectionException($"{level.Name}.{MethodName} takes '{parameter.Name}' by reference; services are passed by value");
            }
        }
    }
}
