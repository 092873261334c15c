using System.Numerics;

namespace Broadside.Engine.BehaviourTrees;

/// <summary>
/// A task parameter that can be bound by <see cref="name"/> to a variable of its tree: every task of one tree that
/// names the same variable shares one instance, so what one writes the others read. Without a name it is a literal.
/// </summary>
public abstract class SharedVariable
{
    public string name = "";

    public abstract object? BoxedValue { get; set; }

    public abstract Type ValueType { get; }

    public bool IsBound => name.Length > 0;
}

public abstract class SharedVariable<T> : SharedVariable
{
    public T? value;

    public T? Value
    {
        get => value;
        set => this.value = value;
    }

    public override object? BoxedValue
    {
        get => value;
        set
        {
            if (value is null) this.value = default;
            else if (value is T v) this.value = v;
            else Log.Error($"the tree variable \"{name}\" holds a {typeof(T).Name}, not a {value.GetType().Name}");
        }
    }

    public override Type ValueType => typeof(T);

    public override string ToString() => $"{name}={value}";
}

public sealed class SharedFloat : SharedVariable<float>
{
    public static implicit operator SharedFloat(float v) => new() { value = v };
}

public sealed class SharedInt : SharedVariable<int>
{
    public static implicit operator SharedInt(int v) => new() { value = v };
}

public sealed class SharedBool : SharedVariable<bool>
{
    public static implicit operator SharedBool(bool v) => new() { value = v };
}

public sealed class SharedString : SharedVariable<string>
{
    public static implicit operator SharedString(string v) => new() { value = v };
}

public sealed class SharedVector3 : SharedVariable<Vector3>
{
    public static implicit operator SharedVector3(Vector3 v) => new() { value = v };
}

public sealed class SharedTransform : SharedVariable<Transform>
{
    public static implicit operator SharedTransform(Transform? v) => new() { value = v };
}

public sealed class SharedGameObject : SharedVariable<SceneObject>
{
    public static implicit operator SharedGameObject(SceneObject? v) => new() { value = v };
}

public sealed class SharedGameObjectList : SharedVariable<List<SceneObject>>
{
    public SharedGameObjectList() => value = new List<SceneObject>();
}
