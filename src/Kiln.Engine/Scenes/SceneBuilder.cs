/*
 * Turns a parsed document into engine objects in two passes. Build first creates the whole tree
 * through Create, which queues each component with its description; only then does FieldReader
 * fill the queued components, when the objects that references name exist. The path dictionary and
 * the queue are made per build and passed down. BuildTemplate returns the single root as it is,
 * while BuildIntoActiveScene adds the roots to the scene and refreshes them.
 */
using System.Reflection;

namespace KilnEngine.Scenes;

/// <summary>
/// Builds the scene objects a template or scene document describes. Everything is made outside any scene with
/// no callbacks run, transforms placed and every field set (references inside the document included); only a
/// complete build is handed out, so a bad document leaves nothing behind.
/// </summary>
public static class SceneBuilder
{
    /// <summary>
    /// The template's root object, outside any scene: the form a template asset takes. Copies made with
    /// <see cref="EngineObject.Instantiate{T}(T, Transform?, bool)"/> are the live objects.
    /// </summary>
    public static GameObject BuildTemplate(SceneDocument document, IAssetSource? assets)
    {
        ArgumentNullException.ThrowIfNull(document);
        if (document.Kind != DocumentKind.Template) throw new ArgumentException($"{document.Name} is a scene, not a template", nameof(document));
        return Build(document, assets)[0];
    }

    /// <summary>
    /// A template from a text asset (a built-in resource, for example), its <c>{"asset"}</c> values looked up in the
    /// loaded bundles.
    /// </summary>
    public static GameObject TemplateFromText(TextAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        return BuildTemplate(SceneDocument.ParseTemplate(asset.text, asset.Name), LoadedBundlesSource.Instance);
    }

    /// <summary>Builds a scene document's root objects into the active scene and brings them to life.</summary>
    public static IReadOnlyList<GameObject> BuildIntoActiveScene(SceneDocument document, IAssetSource? assets)
    {
        ArgumentNullException.ThrowIfNull(document);
        var roots = Build(document, assets);
        var scene = Engine.World.Scenes.ActiveScene;
        // All roots join the scene before the first is refreshed, so whatever a refresh runs finds
        // the later roots already there.
        foreach (var root in roots) scene.AddRoot(root);
        foreach (var root in roots)
        {
            // A root destroyed by the time its turn comes is skipped, yet it stays in the returned
            // list.
            if (!root.IsDestroyed) root.World.Lifecycle.RefreshTree(root);
        }
        return roots;
    }

    private static List<GameObject> Build(SceneDocument document, IAssetSource? assets)
    {
        var objects = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        var pending = new List<(Component Component, ComponentDescription Description)>();
        // The lookup runs when a reference is read, not here, so it sees the objects added later.
        // The parser has already refused references that match no object or several.
        var reader = new FieldReader(document.Name, path => objects[path], assets);
        // ToList runs the creation now; left lazy, the loop below would find nothing pending.
        var roots = document.Roots.Select(root => Create(root, null, document, reader, objects, pending)).ToList();
        foreach (var (component, description) in pending)
        {
            reader.SetFields(component, description.Fields, FieldReader.ComponentFields(component.GetType()), description.TypeName);
        }
        return roots;
    }

    /// <summary>
    /// Creates one object, then its children depth first, adding to the shared dictionary and queue
    /// as it goes. A bad part ends in a DocumentException with that part's JSON path.
    /// </summary>
    private static GameObject Create(ObjectDescription description, GameObject? parent, SceneDocument document, FieldReader reader,
        Dictionary<string, GameObject> objects, List<(Component, ComponentDescription)> pending)
    {
        var layer = description.Layer;
        // A layer name overrides the number, which the parser leaves at 0 in that case; a negative
        // lookup result means the name is unknown.
        if (description.LayerName is { } layerName && (layer = Layers.NameToLayer(layerName)) < 0)
            throw new DocumentException(document.Name, $"{description.JsonPath}.layer", $"unknown layer '{layerName}'");
        var gameObject = new GameObject(description.Name, description.IsRect)
        {
            layer = layer,
        };
        if (description.Tag is not null) gameObject.tag = description.Tag;
        gameObject.SetActiveSelfSilently(description.Active);
        parent?.transform.AdoptSilently(gameObject.transform);
        // With two objects at "Top/Item" the first keeps the entry. No reference reaches it, since
        // the parser refuses references to ambiguous paths.
        objects.TryAdd(description.ObjectPath, gameObject);

        PlaceTransform(gameObject.transform, description, document, reader);
        foreach (var component in description.Components)
        {
            var type = ResolveComponentType(component, document);
            Component created;
            try
            {
                created = gameObject.CreateDetachedComponent(type);
            }
            catch (Exception e) when (e is TargetInvocationException or MissingMethodException or InvalidOperationException)
            {
                // Reflection wraps an exception thrown by a constructor, so the inner message is
                // the one that tells the cause.
                var reason = (e as TargetInvocationException)?.InnerException?.Message ?? e.Message;
                throw new DocumentException(document.Name, component.JsonPath, $"cannot create {type.FullName}: {reason}", e);
            }
            // Only a Behaviour can be switched off. For other components "enabled": true passes
            // without effect and false is an error.
            if (created is Behaviour behaviour) behaviour.SetEnabledSilently(component.Enabled);
            else if (!component.Enabled) throw new DocumentException(document.Name, $"{component.JsonPath}.enabled", $"{type.FullName} cannot be disabled");
            pending.Add((created, component));
        }

        foreach (var child in description.Children) Create(child, gameObject, document, reader, objects, pending);
        return gameObject;
    }

    private static void PlaceTransform(Transform transform, ObjectDescription description, SceneDocument document, FieldReader reader)
    {
        var byName = description.Transform.ToDictionary(v => v.Name, StringComparer.Ordinal);
        foreach (var value in description.Transform)
        {
            // Check the names before setting anything, because the second loop looks up known
            // fields only and would pass over a misspelt one in silence.
            var field = Array.Find(TransformField.InOrder, f => f.Name == value.Name);
            if (field is null)
                throw new DocumentException(document.Name, value.JsonPath,
                    $"unknown transform field '{value.Name}' (known: {string.Join(", ", TransformField.InOrder.Where(f => description.IsRect || !f.RectOnly).Select(f => f.Name))})");
            if (!description.IsRect && field.RectOnly)
                throw new DocumentException(document.Name, value.JsonPath, $"'{value.Name}' belongs to a rect transform: give the object \"rect\" instead of \"transform\"");
        }
        // Fields are set in the table's order, so the order of keys in the JSON does not decide
        // which is set first.
        foreach (var field in TransformField.InOrder)
        {
            if (!byName.TryGetValue(field.Name, out var value)) continue;
            field.Set(transform, reader.Read(value.Value, field.Type, value.JsonPath, 0, field.Get(transform))!);
        }
    }

    private static Type ResolveComponentType(ComponentDescription component, SceneDocument document)
    {
        var path = $"{component.JsonPath}.type";
        var type = ComponentTypes.Find(component.TypeName)
            ?? throw new DocumentException(document.Name, path, $"unknown type '{component.TypeName}'");
        // Subclasses of Transform are refused too: the object already has its transform from
        // Create.
        if (typeof(Transform).IsAssignableFrom(type))
            throw new DocumentException(document.Name, path, $"{type.FullName} is set with the object's \"transform\" or \"rect\", not as a component");
        if (!typeof(Component).IsAssignableFrom(type)) throw new DocumentException(document.Name, path, $"'{component.TypeName}' is not a component type");
        if (type.IsAbstract || type.ContainsGenericParameters) throw new DocumentException(document.Name, path, $"{type.FullName} is abstract");
        return type;
    }
}
