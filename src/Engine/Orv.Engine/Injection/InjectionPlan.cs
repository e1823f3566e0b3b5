using System.Linq.Expressions;
using System.Reflection;

namespace Orv.Engine;

/// <summary>How to build and inject one type: a compiled constructor call and compiled <c>Inject</c> method calls.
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
        var args = Expression.Parameter(typeof(object?[]), "args");
        var call = Expression.New(ctor, ConstructorParameters.Select((p, i) =>
            (Expression)Expression.Convert(Expression.ArrayIndex(args, Expression.Constant(i)), p.ParameterType)));
        Activator = Expression.Lambda<Func<object?[], object>>(Expression.Convert(call, typeof(object)), args).Compile();
    }

    private static InjectMethod[] FindInjectMethods(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var result = new List<InjectMethod>();
        foreach (var t in chain)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != "Inject" || m.IsGenericMethodDefinition || m.IsAbstract) continue;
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
        var target = Expression.Parameter(typeof(object), "target");
        var args = Expression.Parameter(typeof(object?[]), "args");
        var call = Expression.Call(Expression.Convert(target, method.DeclaringType!), method,
            Parameters.Select((p, i) => (Expression)Expression.Convert(Expression.ArrayIndex(args, Expression.Constant(i)), p.ParameterType)));
        Invoke = Expression.Lambda<Action<object, object?[]>>(call, target, args).Compile();
    }
}
