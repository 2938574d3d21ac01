namespace Tollbridge.Engine;

/// <summary>A plain object that lives for the whole run (channels, player data, tuning), made once by the content.</summary>
public abstract class DataAsset
{
    public string Name { get; set; } = string.Empty;

    public override string ToString() => string.IsNullOrEmpty(Name) ? GetType().Name : Name;
}
