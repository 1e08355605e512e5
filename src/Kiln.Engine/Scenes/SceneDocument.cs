/*
 * Parses template and scene JSON into object descriptions and checks that references inside the
 * document resolve. Parse opens the JSON and hands it to a DocumentParser made for that one text,
 * which descends through ParseObject, ParseComponent and ParseFields while collecting object paths
 * and references in its own fields. Object references are checked after the last object, so one
 * may point forward. Unknown keys and wrong value kinds end in a DocumentException carrying the
 * JSON path. Layer names, component types and field names stay as text for SceneBuilder to
 * resolve.
 */
using System.Text.Json;

namespace KilnEngine.Scenes;

/// <summary>
/// A parsed template or scene file. Shape: <c>{ "root": object }</c> or <c>{ "roots": [object...] }</c>, an object
/// being <c>{ "name", "active", "layer", "tag", "transform" | "rect", "components": [{ "type", "enabled", "fields" }], "children" }</c>.
/// Field values are JSON scalars, arrays and objects, <c>{"ref": "Top/Child"}</c> for an object or component of the
/// same document and <c>{"asset": "Assets/..."}</c> for an asset. Parsing checks the shape and the references within
/// the document; types and fields are checked when the document is instantiated.
/// </summary>
public sealed class SceneDocument
{
    private readonly Dictionary<string, ObjectDescription> _objectsByPath;

    private SceneDocument(string name, DocumentKind kind, IReadOnlyList<ObjectDescription> roots,
        Dictionary<string, ObjectDescription> objectsByPath, IReadOnlyList<DocumentReference> assetReferences)
    {
        Name = name;
        Kind = kind;
        Roots = roots;
        _objectsByPath = objectsByPath;
        AssetReferences = assetReferences;
    }

    /// <summary>The document's name in messages: its asset path or file name.</summary>
    public string Name { get; }

    public DocumentKind Kind { get; }

    /// <summary>The top objects: exactly one for a template.</summary>
    public IReadOnlyList<ObjectDescription> Roots { get; }

    /// <summary>Every <c>{"asset"}</c> value, in document order.</summary>
    public IReadOnlyList<DocumentReference> AssetReferences { get; }

    /// <summary>The object a <c>{"ref"}</c> path names; the parser has made sure it exists and is unique.</summary>
    public ObjectDescription FindObject(string objectPath) => _objectsByPath[objectPath];

    public static SceneDocument ParseTemplate(string json, string name) => Parse(json, name, DocumentKind.Template);

    public static SceneDocument ParseScene(string json, string name) => Parse(json, name, DocumentKind.Scene);

    /// <summary>
    /// Throws on null text; malformed JSON becomes a DocumentException with a line in place of a
    /// JSON path, since no path exists yet.
    /// </summary>
    public static SceneDocument Parse(string json, string name, DocumentKind kind)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument document;
        try
        {
            // The depth limit also bounds the recursion in the parser. A scene's root object sits
            // at depth 3 and each child two deeper, for the children array and the object itself,
            // so the tenth generation is at 21.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 96 });
        }
        catch (JsonException e)
        {
            throw new DocumentException(name, $"line {e.LineNumber + 1}", $"not valid JSON: {e.Message}", e);
        }
        using (document)
        {
            return new DocumentParser(name).ParseDocument(document.RootElement, kind);
        }
    }

    /// <summary>
    /// Serves one document: its fields gather paths and references over the whole walk, and two of
    /// them pass into the resulting SceneDocument, so an instance must not be used twice.
    /// </summary>
    private sealed class DocumentParser(string documentName)
    {
        /// <summary>
        /// The comparison is case-sensitive: "Name" is an unknown key.
        /// </summary>
        private static readonly HashSet<string> ObjectKeys =
            ["name", "active", "layer", "tag", "transform", "rect", "components", "children"];

        private readonly Dictionary<string, ObjectDescription> _objectsByPath = new(StringComparer.Ordinal);
        /// <summary>
        /// Paths carried by more than one object. Such objects are allowed; only a reference to the
        /// path is an error.
        /// </summary>
        private readonly HashSet<string> _ambiguousPaths = new(StringComparer.Ordinal);
        private readonly List<DocumentReference> _objectReferences = [];
        private readonly List<DocumentReference> _assetReferences = [];

        public SceneDocument ParseDocument(JsonElement top, DocumentKind kind)
        {
            if (top.ValueKind != JsonValueKind.Object) throw Error("$", $"a {Describe(kind)} is a JSON object, not {top.ValueKind}");
            var rootsKey = kind == DocumentKind.Template ? "root" : "roots";
            foreach (var property in top.EnumerateObject())
            {
                // Unknown keys are looked for before the missing one, so a template given to
                // ParseScene is told that 'root' is unknown, not that "roots" is missing.
                if (property.Name != rootsKey)
                    throw Error($"$.{property.Name}", $"unknown key '{property.Name}' (a {Describe(kind)} holds \"{rootsKey}\")");
            }
            if (!top.TryGetProperty(rootsKey, out var rootsElement))
                throw Error("$", $"missing \"{rootsKey}\"");

            var roots = new List<ObjectDescription>();
            if (kind == DocumentKind.Template)
            {
                roots.Add(ParseObject(rootsElement, "$.root", parentPath: null));
            }
            else
            {
                if (rootsElement.ValueKind != JsonValueKind.Array) throw Error("$.roots", "\"roots\" is an array of objects");
                var i = 0;
                foreach (var element in rootsElement.EnumerateArray())
                {
                    roots.Add(ParseObject(element, $"$.roots[{i}]", parentPath: null));
                    i++;
                }
            }

            foreach (var reference in _objectReferences)
            {
                // Ambiguity comes first because such a path is also in _objectsByPath and would
                // pass the check below. Two objects named "Item" under "Top" make a reference to
                // "Top/Item" fail here, while a misspelt "Top/Itm" fails at the next check.
                if (_ambiguousPaths.Contains(reference.Target))
                    throw Error(reference.JsonPath, $"reference '{reference.Target}' is ambiguous: several objects have that path");
                if (!_objectsByPath.ContainsKey(reference.Target))
                    throw Error(reference.JsonPath, $"dangling reference: no object '{reference.Target}' in this document");
            }
            return new SceneDocument(documentName, kind, roots, _objectsByPath, _assetReferences);
        }

        /// <summary>
        /// Parses one object and, by recursion, its children; jsonPath serves messages, while
        /// parentPath builds reference paths and is null for a root.
        /// </summary>
        private ObjectDescription ParseObject(JsonElement element, string jsonPath, string? parentPath)
        {
            if (element.ValueKind != JsonValueKind.Object) throw Error(jsonPath, $"an object description is a JSON object, not {element.ValueKind}");
            foreach (var property in element.EnumerateObject())
            {
                if (!ObjectKeys.Contains(property.Name)) throw Error($"{jsonPath}.{property.Name}", $"unknown key '{property.Name}'");
            }

            var name = ReadString(element, "name", jsonPath, required: true)!;
            // With a slash allowed, a root "A/B" and a child "B" of "A" would share one path.
            if (name.Contains('/')) throw Error($"{jsonPath}.name", $"object name '{name}' contains '/', which separates reference paths");
            var objectPath = parentPath is null ? name : $"{parentPath}/{name}";
            var active = ReadBool(element, "active", jsonPath) ?? true;
            string? layerName = null;
            var layer = 0;
            // A string is stored unresolved and the number stays 0, which passes the range check;
            // SceneBuilder looks the name up. A missing key also gives 0, and a value that is
            // neither string nor integer fails in ReadInt.
            if (element.TryGetProperty("layer", out var layerElement) && layerElement.ValueKind == JsonValueKind.String)
                layerName = layerElement.GetString();
            else
                layer = ReadInt(element, "layer", jsonPath) ?? 0;
            if (layer is < 0 or > 31) throw Error($"{jsonPath}.layer", $"layer {layer} is outside 0..31");
            var tag = ReadString(element, "tag", jsonPath, required: false);

            var hasTransform = element.TryGetProperty("transform", out var transformElement);
            var hasRect = element.TryGetProperty("rect", out var rectElement);
            if (hasTransform && hasRect) throw Error(jsonPath, "an object has \"transform\" or \"rect\", not both");
            // An empty "rect": {} still makes a UI element, because IsRect follows the key's
            // presence and not its values.
            var transform = hasTransform ? ParseFields(transformElement, $"{jsonPath}.transform")
                : hasRect ? ParseFields(rectElement, $"{jsonPath}.rect") : [];

            var components = new List<ComponentDescription>();
            if (element.TryGetProperty("components", out var componentsElement))
            {
                if (componentsElement.ValueKind != JsonValueKind.Array) throw Error($"{jsonPath}.components", "\"components\" is an array");
                var i = 0;
                foreach (var component in componentsElement.EnumerateArray())
                {
                    components.Add(ParseComponent(component, $"{jsonPath}.components[{i}]"));
                    i++;
                }
            }

            // Claims the path with a null that is replaced below, once the children are read and
            // the description exists.
            if (!_objectsByPath.TryAdd(objectPath, null!)) _ambiguousPaths.Add(objectPath);

            var children = new List<ObjectDescription>();
            if (element.TryGetProperty("children", out var childrenElement))
            {
                if (childrenElement.ValueKind != JsonValueKind.Array) throw Error($"{jsonPath}.children", "\"children\" is an array");
                var i = 0;
                foreach (var child in childrenElement.EnumerateArray())
                {
                    children.Add(ParseObject(child, $"{jsonPath}.children[{i}]", objectPath));
                    i++;
                }
            }

            var description = new ObjectDescription
            {
                Name = name,
                Active = active,
                Layer = layer,
                LayerName = layerName,
                Tag = tag,
                IsRect = hasRect,
                Transform = transform,
                Components = components,
                Children = children,
                ObjectPath = objectPath,
                JsonPath = jsonPath,
            };
            // Of two objects at "Top/Item" the first is stored here; the second then marks the
            // path ambiguous and is not stored, so the null placeholder does not survive a
            // completed parse.
            if (!_ambiguousPaths.Contains(objectPath)) _objectsByPath[objectPath] = description;
            return description;
        }

        /// <summary>
        /// A missing "enabled" means true and missing "fields" an empty list; whether the type
        /// exists is left to SceneBuilder.
        /// </summary>
        private ComponentDescription ParseComponent(JsonElement element, string jsonPath)
        {
            if (element.ValueKind != JsonValueKind.Object) throw Error(jsonPath, $"a component is a JSON object, not {element.ValueKind}");
            foreach (var property in element.EnumerateObject())
            {
                if (property.Name is not ("type" or "enabled" or "fields")) throw Error($"{jsonPath}.{property.Name}", $"unknown key '{property.Name}'");
            }
            var typeName = ReadString(element, "type", jsonPath, required: true)!;
            if (typeName.Length == 0) throw Error($"{jsonPath}.type", "empty type name");
            var enabled = ReadBool(element, "enabled", jsonPath) ?? true;
            var fields = element.TryGetProperty("fields", out var fieldsElement) ? ParseFields(fieldsElement, $"{jsonPath}.fields") : [];
            return new ComponentDescription(typeName, fields, jsonPath) { Enabled = enabled };
        }

        private List<FieldValue> ParseFields(JsonElement element, string jsonPath)
        {
            if (element.ValueKind != JsonValueKind.Object) throw Error(jsonPath, $"fields are a JSON object, not {element.ValueKind}");
            var fields = new List<FieldValue>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in element.EnumerateObject())
            {
                var path = $"{jsonPath}.{property.Name}";
                // JsonDocument accepts repeated keys and EnumerateObject returns them all, so
                // duplicates have to be caught by hand; SceneBuilder relies on this when it builds
                // a dictionary of transform fields.
                if (!names.Add(property.Name)) throw Error(path, $"field '{property.Name}' is given twice");
                CollectReferences(property.Value, path);
                // Clone frees the value from the JsonDocument that Parse disposes; without it,
                // reading the field during the build would throw ObjectDisposedException.
                fields.Add(new FieldValue(property.Name, property.Value.Clone(), path));
            }
            return fields;
        }

        /// <summary>
        /// Walks a field value to any depth and records the references in it; scalars hold none.
        /// For a template's root, a reference in second place of the first component's field
        /// "targets" is recorded at "$.root.components[0].fields.targets[1]".
        /// </summary>
        private void CollectReferences(JsonElement value, string jsonPath)
        {
            switch (value.ValueKind)
            {
                case JsonValueKind.Array:
                    var i = 0;
                    foreach (var item in value.EnumerateArray())
                    {
                        CollectReferences(item, $"{jsonPath}[{i}]");
                        i++;
                    }
                    break;
                case JsonValueKind.Object:
                    // An object with "ref" or "asset" is a reference and is not searched further;
                    // other objects are searched member by member. This reserves both keys inside
                    // field values: an object holding the two together fails in the first call,
                    // which demands a single key.
                    if (ReferenceTarget(value, "ref", jsonPath) is { } objectTarget)
                        _objectReferences.Add(new DocumentReference(objectTarget, jsonPath));
                    else if (ReferenceTarget(value, "asset", jsonPath) is { } assetTarget)
                        _assetReferences.Add(new DocumentReference(assetTarget, jsonPath));
                    else
                        foreach (var property in value.EnumerateObject()) CollectReferences(property.Value, $"{jsonPath}.{property.Name}");
                    break;
            }
        }

        /// <summary>
        /// Returns null when the key is absent, which tells the caller to treat the object as
        /// something else; throws when the key is there but the shape is wrong.
        /// </summary>
        private string? ReferenceTarget(JsonElement value, string key, string jsonPath)
        {
            if (!value.TryGetProperty(key, out var target)) return null;
            var count = 0;
            foreach (var unused in value.EnumerateObject()) count++;
            if (count != 1) throw Error(jsonPath, $"a {{\"{key}\"}} value holds that one key only");
            if (target.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(target.GetString()))
                throw Error($"{jsonPath}.{key}", $"\"{key}\" is a non-empty string");
            return target.GetString();
        }

        /// <summary>
        /// A JSON null counts as present, so "tag": null is an error and not a missing tag.
        /// </summary>
        private string? ReadString(JsonElement element, string key, string jsonPath, bool required)
        {
            if (!element.TryGetProperty(key, out var value))
                return required ? throw Error(jsonPath, $"missing \"{key}\"") : null;
            if (value.ValueKind != JsonValueKind.String) throw Error($"{jsonPath}.{key}", $"\"{key}\" is a string, not {value.ValueKind}");
            return value.GetString();
        }

        /// <summary>
        /// Null means the key is absent; both callers then take true.
        /// </summary>
        private bool? ReadBool(JsonElement element, string key, string jsonPath)
        {
            if (!element.TryGetProperty(key, out var value)) return null;
            return value.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Error($"{jsonPath}.{key}", $"\"{key}\" is true or false, not {value.ValueKind}"),
            };
        }

        private int? ReadInt(JsonElement element, string key, string jsonPath)
        {
            if (!element.TryGetProperty(key, out var value)) return null;
            // The kind is tested first because TryGetInt32 throws on a non-number; it returns
            // false for 1.5 or 3000000000, which do not fit an int.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var number))
                throw Error($"{jsonPath}.{key}", key == "layer" ? "\"layer\" is an integer or a layer name" : $"\"{key}\" is an integer");
            return number;
        }

        /// <summary>
        /// Builds the exception and leaves the throw to the caller, so that the compiler sees the
        /// path end there.
        /// </summary>
        private DocumentException Error(string jsonPath, string problem) => new(documentName, jsonPath, problem);

        private static string Describe(DocumentKind kind) => kind == DocumentKind.Template ? "template" : "scene";
    }
}
