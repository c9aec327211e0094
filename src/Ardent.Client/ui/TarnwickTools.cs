using System.Numerics;
using System.Reflection;
using Ardent.Engine;

namespace Ardent.Client.UI;

/// <summary>Instantiate-as-child and a destroy that is safe on null and destroyed objects.</summary>
public static class TarnwickTools
{
    /// <summary>
    /// A copy of <paramref name="template"/> under <paramref name="parent"/> with local position zero,
    /// no rotation, scale one and the parent's layer. Without a parent the copy is returned as made.
    /// </summary>
    public static SceneObject? AddChild(SceneObject? parent, SceneObject? template)
    {
        var copy = Copy(template);
        if (copy is null || parent is null || parent.IsDestroyed)
            return copy;
        var t = copy.Transform;
        t.SetParent(parent.Transform, false);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        copy.Layer = parent.Layer;
        return copy;
    }

    /// <summary>
    /// Destroys a scene object (or the object of a transform), detaching it first so that it
    /// leaves the hierarchy at once; any other engine object is destroyed as it is.
    /// </summary>
    public static void Destroy(EngineObject? obj)
    {
        if (!EngineObject.IsAlive(obj))
            return;
        SceneObject? so = obj switch
        {
            SceneObject s => s,
            Transform tr => tr.SceneObject,
            _ => null,
        };
        if (so is null)
        {
            EngineObject.Destroy(obj);
            return;
        }
        so.Transform.SetParent(null, true);
        EngineObject.Destroy(so);
    }

    /// <summary>A copy of a tree with its component values, made through the object text format.</summary>
    public static SceneObject? Copy(SceneObject? source)
    {
        if (!EngineObject.IsAlive(source))
            return null;
        var text = ObjectTextWriter.WriteTemplate(source);
        var template = ObjectTemplate.Parse(source.Name, text, "copy of " + source.Name, new TreeAssets(source));
        var copy = template.Instantiate();
        copy.SetActive(source.ActiveSelf);
        return copy;
    }

    // The assets the copied components refer to, found by name in the source tree itself.
    private sealed class TreeAssets : IAssetResolver
    {
        private readonly Dictionary<string, Asset> _byName = new(StringComparer.Ordinal);

        public TreeAssets(SceneObject root) => Collect(root);

        public Asset? Resolve(string name) => _byName.GetValueOrDefault(name);

        private void Collect(SceneObject o)
        {
            foreach (var c in o.Components)
            {
                for (var t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
                {
                    foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                        if (typeof(Asset).IsAssignableFrom(p.PropertyType) && p.GetIndexParameters().Length == 0 && p.GetValue(c) is Asset a && a.Name.Length > 0)
                            _byName.TryAdd(a.Name, a);
                    foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                        if (typeof(Asset).IsAssignableFrom(f.FieldType) && f.GetValue(c) is Asset a && a.Name.Length > 0)
                            _byName.TryAdd(a.Name, a);
                }
            }
            foreach (var child in o.Transform.Children)
                Collect(child.SceneObject);
        }
    }
}
