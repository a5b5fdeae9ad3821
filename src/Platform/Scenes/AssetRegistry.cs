using System.Diagnostics.CodeAnalysis;

namespace FeverBoard.Platform.Scenes;

/// <summary>
/// Data assets and templates by name (colour tables, animator controllers, meshes, materials, template objects),
/// filled by the content loader and shared by every scene.
/// </summary>
public sealed class AssetRegistry
{
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);

    /// <summary>Every registered name.</summary>
    public IEnumerable<string> Names => _assets.Keys;

    /// <summary>
    /// Loads an asset not registered yet by its name (e.g. from the content folder), or gives null; set by the host.
    /// </summary>
    internal Func<string, object?>? Resolver { get; set; }

    /// <summary>Registers or replaces the asset called <paramref name="name"/>.</summary>
    internal void Register(string name, object asset) => _assets[name] = asset;

    internal void Unregister(string name, object asset)
    {
        if (_assets.TryGetValue(name, out object? registered) && ReferenceEquals(registered, asset))
        {
            _assets.Remove(name);
        }
    }

    /// <summary>Forgets every asset, so that the next request of each name asks the <see cref="Resolver"/> again.</summary>
    public void Clear() => _assets.Clear();

    /// <summary>The asset called <paramref name="name"/> if it is a <typeparamref name="T"/>.</summary>
    public bool TryGet<T>(string name, [NotNullWhen(true)] out T? asset)
        where T : class
    {
        if (!_assets.TryGetValue(name, out object? o) && Resolver?.Invoke(name) is { } loaded)
        {
            _assets[name] = o = loaded;
        }
        if (o is T t)
        {
            asset = t;
            return true;
        }
        asset = null;
        return false;
    }

    /// <summary>The asset called <paramref name="name"/>; throws naming it when it is missing or of another type.</summary>
    public T Get<T>(string name)
        where T : class => TryGet(name, out T? asset)
            ? asset
            : throw new KeyNotFoundException($"No {typeof(T).Name} asset named '{name}'.");

    /// <summary>The asset registered as <paramref name="name"/>, without asking the <see cref="Resolver"/>.</summary>
    internal bool TryGetRegistered(string name, [NotNullWhen(true)] out object? asset) => _assets.TryGetValue(name, out asset);

    /// <summary>Whether an asset of any type is called <paramref name="name"/>.</summary>
    public bool Contains(string name) => _assets.ContainsKey(name) || TryGet(name, out object? _);
}
