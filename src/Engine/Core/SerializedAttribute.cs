namespace Broadside.Engine;

/// <summary>Marks a non-public field as editor-set: content files may fill it and copies take it over.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute { }

/// <summary>Keeps a public field out of content binding and copying (run-time state only).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotSerializedAttribute : Attribute { }
