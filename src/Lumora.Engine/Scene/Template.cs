// A named factory of object trees ("create from template").
namespace Lumora.Engine.Scene;

/// <summary>
/// A screen or widget template: a builder that makes a fresh object tree each time it is instantiated.
/// No cloning: every instance is built anew by <see cref="Build"/>.
/// </summary>
public sealed class Template
{
    /// <summary>The template's name.</summary>
    public string Name { get; }
    /// <summary>The builder; it returns the root of a new tree (created as a root or anywhere; it is re-parented).</summary>
    public Func<SceneObject> Build { get; }

    /// <summary>Creates a template.</summary>
    public Template(string name, Func<SceneObject> build)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Build = build ?? throw new ArgumentNullException(nameof(build));
    }
}

/// <summary>The templates registered on a runtime, by name.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Template> _byName = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) a template and returns it.</summary>
    public Template Register(Template template) { _byName[template.Name] = template; return template; }
    /// <summary>Registers a builder under <paramref name="name"/>.</summary>
    public Template Register(string name, Func<SceneObject> build) => Register(new Template(name, build));
    /// <summary>The template named <paramref name="name"/>; throws naming it when missing.</summary>
    public Template Get(string name) => _byName.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"No template named '{name}' is registered");
    /// <summary>Looks a template up by name.</summary>
    public bool TryGet(string name, out Template template) => _byName.TryGetValue(name, out template!);
}
