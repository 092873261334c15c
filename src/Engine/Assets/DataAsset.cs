namespace Broadside.Engine;

/// <summary>
/// Tuning data authored as a content file ({"type": ..., fields}). The loaded asset is shared; users that change
/// values work on a copy (<see cref="EngineObject.Instantiate{T}(T)"/>), whose lists are new lists while
/// references to other assets stay shared.
/// </summary>
public abstract class DataAsset : EngineObject
{
    /// <summary>The resource path the asset was loaded from, if any.</summary>
    public string? SourcePath { get; internal set; }

    /// <summary>
    /// Values a content file gave that the asset cannot work with, each as (field, reason); the loader refuses the
    /// file on the first, naming the field's line. None by default.
    /// </summary>
    protected internal virtual IEnumerable<(string field, string reason)> CheckLoaded() => Array.Empty<(string, string)>();

    /// <summary>A copy named like this asset.</summary>
    public T CloneNamed<T>() where T : DataAsset
    {
        var copy = (T)Cloner.CloneAsset(this);
        copy.Name = Name;
        return copy;
    }
}

/// <summary>A text file of the resources (price tables and the like).</summary>
public sealed class TextAsset : EngineObject
{
    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
        int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        Text = System.Text.Encoding.UTF8.GetString(bytes, skip, bytes.Length - skip);
    }

    public string Text { get; }

    public byte[] Bytes { get; }
}
