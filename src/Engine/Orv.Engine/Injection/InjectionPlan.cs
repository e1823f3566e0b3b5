using System.Reflection;

namespace Orv.Engine;

/// <summary>How to build and inject one type: a constructor invoker and invokers of its <c>Inject</c> methods.
/// Made once per type and cached by the root container.</summary>
internal sealed class InjectionPlan
{
    public readonly Type Type;
    public readonly ParameterInfo[] ConstructorParameters;
    public readonly Func<object?[], object>? Activator;
    public readonly InjectMethod[] InjectMethods;
    public readonly string? ConstructorProblem;

    public InjectionPlan(Type type)
    {
        Type = type;
        InjectMethods = FindInjectMethods(type);
        ConstructorParameters = [];
        if (type.IsAbstract || type.IsInterface)
        {
            ConstructorProblem = $"'{Name(type)}' is abstract and cannot be constructed";
            return;
        }
        var ctors = type.GetConstructors(BindingFlags.Public | BindingFlags.Instance);
        if (ctors.Length == 0)
        {
            ConstructorProblem = $"'{Name(type)}' has no public constructor";
            return;
        }
        var ctor = ctors.OrderByDescending(c => c.GetParameters().Length).First();
        ConstructorParameters = ctor.GetParameters();
        // Invokers rather than compiled expressions: as fast once warm, without loading and running the expression
        // compiler for every injected type.
        var invoker = ConstructorInvoker.Create(ctor);
        Activator = args => invoker.Invoke(args.AsSpan());
    }

    private static InjectMethod[] FindInjectMethods(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var result = new List<InjectMethod>();
        foreach (var t in chain)
        {
            // Looked up by name: the runtime then keeps method objects for the "Inject" methods only, not for every method
            // of every injected type and its bases (tens of thousands, kept for the rest of the run).
            foreach (var m in t.GetMember("Inject", MemberTypes.Method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).Cast<MethodInfo>())
            {
                if (m.IsGenericMethodDefinition || m.IsAbstract) continue;
                // An override is called once, through the most derived declaration.
                if (m.IsVirtual && m.GetBaseDefinition().DeclaringType != t) continue;
                result.Add(new InjectMethod(m));
            }
        }
        return result.ToArray();
    }

    internal static string Name(Type t)
    {
        if (!t.IsGenericType) return t.Name;
        var n = t.Name;
        var tick = n.IndexOf('`');
        if (tick > 0) n = n[..tick];
        return n + "<" + string.Join(", ", t.GetGenericArguments().Select(Name)) + ">";
    }
}

internal sealed class InjectMethod
{
    public readonly ParameterInfo[] Parameters;
    public readonly Action<object, object?[]> Invoke;
    public readonly string Name;

    public InjectMethod(MethodInfo method)
    {
        Parameters = method.GetParameters();
        Name = method.DeclaringType!.Name + "." + method.Name;
        var invoker = MethodInvoker.Create(method);
        Invoke = (target, args) => invoker.Invoke(target, args.AsSpan());
    }
}
