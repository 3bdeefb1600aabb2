using System.Reflection;

namespace Hookline.Engine.Core;

/// <summary>
/// A parameterless method of a component type as one delegate called with the instance, made without
/// compiling anything: the method is bound open to its own class, and the call goes through code
/// shared by every component class.
/// </summary>
internal abstract class OpenCall
{
    /// <summary>The call of <paramref name="method"/>, an instance method returning nothing without parameters, on a component.</summary>
    public static Action<Component> For(MethodInfo method)
    {
        Type owner = method.DeclaringType
            ?? throw new ArgumentException($"{method.Name} belongs to no type", nameof(method));
        if (method.IsStatic || method.GetParameters().Length != 0 || method.ReturnType != typeof(void)
            || owner.IsValueType || owner.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(owner))
        {
            throw new ArgumentException($"{owner.Name}.{method.Name} is not an operation of a component", nameof(method));
        }

        var call = (OpenCall)Activator.CreateInstance(typeof(Bound<>).MakeGenericType(owner), method)!;
        return call.Invoke;
    }

    protected abstract void Invoke(Component target);

    private sealed class Bound<TOwner>(MethodInfo method) : OpenCall
        where TOwner : Component
    {
        private readonly Action<TOwner> _call = method.CreateDelegate<Action<TOwner>>();

        // The cast fails as the compiled call's did when the instance is of another type.
        protected override void Invoke(Component target) => _call((TOwner)target);
    }

    // Never called. It names the shared form of the call so that the precompiler writes its code.
#pragma warning disable IDE0051
    private static OpenCall PrecompiledKind() => new Bound<Component>(null!);
#pragma warning restore IDE0051
}
