/*
 * Turns JSON scene and template data into objects with components and typed field values.
 * BuildScene and BuildTemplate both run BuildObject, which recurses through the children, records
 * what it makes in _built and queues each component's field block in _pending; AssignFields then
 * converts the queued values by the type of the field they go to. A template entry inside the data
 * is built by a second SceneBuilder with its own lists and file name. Use one builder for one
 * build: the lists are never cleared, so a second run would assign the first run's fields again
 * and a fault would discard its objects too.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Pelko.Engine.Assets;
using Pelko.Engine.Core;

namespace Pelko.Engine.Scenes;

/// <summary>
/// Builds objects from scene data in two passes: first the objects and their components, then the field values,
/// so references can point anywhere in the file. Nothing joins the lifecycle until every value is in place; a
/// fault removes what was built and throws one <see cref="SceneDataException"/>.
/// </summary>
internal sealed class SceneBuilder(World world, string file)
{
    private const BindingFlags FieldFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly HashSet<string> ObjectKeys = ["name", "active", "position", "rotation", "scale", "survivesSceneLoads", "components", "children", "template"];
    /// <summary>
    /// A template entry takes the same keys as a plain object except "components" and "children".
    /// </summary>
    private static readonly HashSet<string> TemplateEntryKeys = ["name", "active", "position", "rotation", "scale", "survivesSceneLoads", "template"];
    private readonly List<PendingFields> _pending = [];
    /// <summary>
    /// Parents come before their children here. A nested template adds only its root, since its
    /// inner objects are listed by the nested builder.
    /// </summary>
    private readonly List<SceneObject> _built = [];

    /// <summary>Builds a scene's root objects; their references may also reach the objects that survive the load, and no others.</summary>
    public List<SceneObject> BuildScene(JsonElement objects)
    {
        try
        {
            if (objects.ValueKind != JsonValueKind.Array) throw Fault(null, "objects", "must be a list of objects");
            var roots = new List<SceneObject>();
            // The null scope marks these objects as part of a scene, so their paths starting with
            // "/" are looked up among the scene's roots.
            foreach (var entry in objects.EnumerateArray()) roots.Add(BuildObject(entry, null, null, file));
            AssignFields(roots);
            return roots;
        }
        catch
        {
            Discard();
            throw;
        }
    }

    /// <summary>Builds one template instance under <paramref name="parent"/>.</summary>
    public SceneObject BuildTemplate(Template template, Transform? parent)
    {
        try
        {
            var root = BuildObject(template.Root, parent, null, template.File, isTemplateRoot: true);
            // An empty root list is enough, since objects inside a template have a scope and
            // ResolvePath then starts "/" paths at the template's root.
            AssignFields([]);
            return root;
        }
        catch
        {
            Discard();
            throw;
        }
    }

    /// <summary>
    /// Builds one entry and what lies below it. The scope is the root of the enclosing template, or
    /// null in a scene, and is handed down unchanged to the children; the path is kept only to say
    /// in a fault where the entry stands.
    /// </summary>
    private SceneObject BuildObject(JsonElement data, Transform? parent, SceneObject? scope, string source, bool isTemplateRoot = false)
    {
        var parentPath = parent?.SceneObject.Path ?? "";
        if (data.ValueKind != JsonValueKind.Object) throw Fault(parentPath + "/?", null, "an object entry must be a JSON object");
        // The name is optional on a template entry, which otherwise keeps the name the template
        // gives; a plain object without one is refused further down.
        var name = data.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : null;
        var path = parentPath + "/" + (name ?? "?");

        if (data.TryGetProperty("template", out var templateName))
        {
            if (templateName.ValueKind != JsonValueKind.String) throw Fault(path, "template", "must be a resource path");
            foreach (var property in data.EnumerateObject())
                if (!TemplateEntryKeys.Contains(property.Name))
                    throw Fault(path, property.Name, "not taken by a template entry (the template gives its own components and children)");
            Template template;
            // A fault in the template's own file is raised again as a fault of this entry, so the
            // message names the place that asked for the template as well as the cause.
            try { template = world.Content.LoadTemplate(templateName.GetString()!); }
            catch (SceneDataException e) { throw Fault(path, "template", e.Message); }
            // A separate builder makes faults name the template's file and keeps the template's
            // pending fields apart from this file's.
            var nested = new SceneBuilder(world, template.File);
            SceneObject instance;
            try
            {
                instance = nested.BuildObject(template.Root, parent, null, template.File, isTemplateRoot: true);
                // The template's fields are assigned here, before the rest of the outer file is
                // built. A path that climbs out of the template with ".." therefore finds only the
                // objects and components made so far.
                nested.AssignFields([]);
            }
            catch
            {
                // What the template built is not in this builder's list yet; at a scene root nothing else would remove it.
                nested.Discard();
                throw;
            }
            // From here on this builder answers for the instance, so a later fault in the outer
            // file removes it too.
            _built.Add(instance);
            if (name is not null) instance.Name = name;
            // Applied after the template's own values, so the entry overrides the keys it gives
            // and leaves the others as the template set them.
            ApplyTransform(instance, data, path);
            if (data.TryGetProperty("survivesSceneLoads", out var instanceSurvives)) instance.SurvivesSceneLoads = ReadBool(instanceSurvives, path, "survivesSceneLoads");
            return instance;
        }

        if (name is null) throw Fault(path, "name", "every object needs a name");
        foreach (var property in data.EnumerateObject())
            if (!ObjectKeys.Contains(property.Name)) throw Fault(path, property.Name, "unknown key for an object");

        var obj = world.CreateUnbuilt(name, parent);
        // Recorded before anything else is read, so a fault in its transform, components or
        // children still finds it in the list and removes it.
        _built.Add(obj);
        // A template's root is its own scope, and its descendants inherit it.
        var ownScope = isTemplateRoot ? obj : scope;
        ApplyTransform(obj, data, path);
        if (data.TryGetProperty("survivesSceneLoads", out var survives)) obj.SurvivesSceneLoads = ReadBool(survives, path, "survivesSceneLoads");

        if (data.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array) throw Fault(path, "components", "must be a list");
            // Components go on before the children are built, so a nested template below can
            // already find those of its parent.
            foreach (var entry in components.EnumerateArray()) AddComponent(obj, entry, path, ownScope);
        }
        if (data.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw Fault(path, "children", "must be a list");
            foreach (var child in children.EnumerateArray()) BuildObject(child, obj.Transform, ownScope, source);
        }
        return obj;
    }

    private void ApplyTransform(SceneObject obj, JsonElement data, string path)
    {
        // Keys that are absent leave the object's present values alone, which lets the same method
        // serve new objects and template instances.
        if (data.TryGetProperty("active", out var active)) obj.SetActive(ReadBool(active, path, "active"));
        if (data.TryGetProperty("position", out var p)) obj.Transform.LocalPosition = (Vector3)Convert(typeof(Vector3), p, new Context(obj, null, path, "position"))!;
        if (data.TryGetProperty("rotation", out var r)) obj.Transform.LocalRotation = (Quaternion)Convert(typeof(Quaternion), r, new Context(obj, null, path, "rotation"))!;
        // A single number scales the three axes alike: 2 gives (2, 2, 2). Otherwise a list of
        // three numbers is needed.
        if (data.TryGetProperty("scale", out var s))
            obj.Transform.LocalScale = s.ValueKind == JsonValueKind.Number
                ? new Vector3(s.GetSingle())
                : (Vector3)Convert(typeof(Vector3), s, new Context(obj, null, path, "scale"))!;
    }

    private void AddComponent(SceneObject obj, JsonElement entry, string path, SceneObject? scope)
    {
        if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            throw Fault(path, "components", "each component needs a \"type\"");
        var type = world.Content.Types.Find(typeName.GetString()!, out var problem);
        if (type is null) throw Fault(path, "components", problem!);
        // Needs a constructor without parameters, which may be non-public.
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        obj.AttachComponent(component);
        foreach (var property in entry.EnumerateObject())
            if (property.Name is not ("type" or "enabled" or "fields"))
                throw Fault(path, $"[{type.Name}].{property.Name}", "unknown key for a component (field values go under \"fields\")");
        if (entry.TryGetProperty("enabled", out var enabled)) component.Enabled = ReadBool(enabled, path, $"[{type.Name}].enabled");
        if (entry.TryGetProperty("fields", out var fields))
        {
            if (fields.ValueKind != JsonValueKind.Object) throw Fault(path, $"[{type.Name}].fields", "must be an object of field values");
            // Queued rather than assigned, because a value may refer to an object that comes later
            // in the file, such as the next sibling.
            _pending.Add(new PendingFields(component, fields, path, scope));
        }
    }

    private void AssignFields(List<SceneObject> sceneRoots)
    {
        // Runs once the objects and components of this build exist, so references resolve whatever
        // their order in the file.
        foreach (var pending in _pending)
        {
            var type = pending.Component.GetType();
            foreach (var property in pending.Fields.EnumerateObject())
            {
                var label = $"[{type.Name}].{property.Name}";
                var field = SettableField(type, property.Name, pending.Path, label);
                var context = new Context(pending.Component.SceneObject, pending.Scope, pending.Path, label) { SceneRoots = sceneRoots };
                // Reflection writes the field itself, so no property setter runs for the value.
                field.SetValue(pending.Component, Convert(field.FieldType, property.Value, context));
            }
        }
    }

    // Public fields are the scene's to set; a private one only when it says so, so renaming or adding an internal
    // field never lets a file reach it by accident.
    private FieldInfo SettableField(Type type, string name, string path, string label)
    {
        var field = FindField(type, name) ?? throw Fault(path, label, $"{type.Name} has no field named '{name}'");
        // Internal and protected fields count as non-public here too, and need the attribute as
        // private ones do.
        if (!field.IsPublic && !field.IsDefined(typeof(SceneDataAttribute)))
            throw Fault(path, label, $"'{name}' is a private field of {field.DeclaringType!.Name} without [SceneData]; scene files set only public fields and marked ones");
        return field;
    }

    private static FieldInfo? FindField(Type type, string name)
    {
        // Climbs the class chain one type at a time, because reflection does not return a base
        // class's private fields when asked through the derived type. It stops before Component,
        // whose own fields stay out of reach. Readonly and const fields are passed over.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            if (t.GetField(name, FieldFlags) is { IsInitOnly: false, IsLiteral: false } field) return field;
        return null;
    }

    /// <summary>
    /// Converts one JSON value to the given field type, calling itself for list entries and record
    /// fields. The order of the tests matters: assets, references, arrays and lists must be
    /// recognised before the last case, which would fill any other concrete class or struct field
    /// by field.
    /// </summary>
    private object? Convert(Type type, JsonElement v, Context c)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (v.ValueKind == JsonValueKind.Null)
        {
            // Null is taken by reference types and nullable values: an int? field becomes empty,
            // while an int field is a fault.
            if (type.IsValueType && underlying is null) throw Fault(c.Path, c.Field, $"{type.Name} cannot be null");
            return null;
        }
        if (underlying is not null) type = underlying;
        try
        {
            if (type == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Expect(c, "a string");
            if (type == typeof(bool)) return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Expect(c, "true or false");
            // A number such as 2.5 does not fit an int and is refused rather than rounded.
            if (type == typeof(int)) return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw Expect(c, "a whole number");
            if (type == typeof(long)) return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l) ? l : throw Expect(c, "a whole number");
            if (type == typeof(float)) return v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw Expect(c, "a number");
            if (type == typeof(double)) return v.ValueKind == JsonValueKind.Number ? v.GetDouble() : throw Expect(c, "a number");
            if (type.IsEnum) return ConvertEnum(type, v, c);
            if (type == typeof(Vector2)) { var f = Floats(v, c, 2, 2); return new Vector2(f[0], f[1]); }
            if (type == typeof(Vector3)) { var f = Floats(v, c, 3, 3); return new Vector3(f[0], f[1], f[2]); }
            if (type == typeof(Vector4)) { var f = Floats(v, c, 4, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
            if (type == typeof(Quaternion))
            {
                var f = Floats(v, c, 3, 4);
                // Three numbers are Euler angles; four are x, y, z, w and are brought to unit
                // length, so [0, 0, 0, 2] becomes [0, 0, 0, 1].
                return f.Length == 3 ? EulerAngles.ToQuaternion(new Vector3(f[0], f[1], f[2])) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
            }
            if (type == typeof(Color)) return ConvertColor(v, c);
            if (typeof(Asset).IsAssignableFrom(type)) return ConvertAsset(type, v, c);
            if (type == typeof(Template)) return ConvertTemplate(v, c);
            if (type == typeof(SceneObject)) return ResolvePath(v, c);
            if (type == typeof(Transform)) return ResolvePath(v, c).Transform;
            // An interface field is read as a reference to a component that implements it, so a
            // field typed as a collection interface is not read as a list.
            if (typeof(Component).IsAssignableFrom(type) || type.IsInterface) return ConvertComponent(type, v, c);
            if (type.IsArray) return ConvertList(type.GetElementType()!, v, c, asArray: true);
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ConvertList(type.GetGenericArguments()[0], v, c, asArray: false);
            if (v.ValueKind == JsonValueKind.Object && (type.IsClass || type.IsValueType) && !type.IsAbstract) return ConvertRecord(type, v, c);
        }
        catch (SceneDataException) { throw; }
        catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException)
        {
            // Gives errors from the JSON reader the object path and field label. One case is a
            // reference whose "type" is a number, where GetString throws
            // InvalidOperationException.
            throw Fault(c.Path, c.Field, e.Message);
        }
        throw Fault(c.Path, c.Field, $"values of type {type.Name} cannot be given in scene data");
    }

    private object ConvertEnum(Type type, JsonElement v, Context c)
    {
        // TryParse also reads digits and comma-separated names, so IsDefined then limits the
        // result to declared values.
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse(type, v.GetString(), ignoreCase: false, out var named) && Enum.IsDefined(type, named!))
            return named!;
        // Numbers are not checked against the declared values, which lets a file give combined
        // flags, such as 3 for 1 and 2 together.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var number)) return Enum.ToObject(type, number);
        throw Expect(c, $"one of {string.Join(", ", Enum.GetNames(type))}");
    }

    private object ConvertColor(JsonElement v, Context c)
    {
        if (v.ValueKind == JsonValueKind.String)
            return Color.TryParse(v.GetString()!, out var parsed) ? parsed : throw Expect(c, "a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        var f = Floats(v, c, 3, 4);
        // With three numbers the colour is opaque.
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    private object? ConvertAsset(Type type, JsonElement v, Context c)
    {
        // Takes either the plain path or an object of the form {"asset": path}.
        var path = v.ValueKind == JsonValueKind.String ? v.GetString()!
            : v.ValueKind == JsonValueKind.Object && v.TryGetProperty("asset", out var a) && a.ValueKind == JsonValueKind.String ? a.GetString()!
            : throw Expect(c, "an asset path");
        try { return world.Content.Load(type, path); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            var fault = Fault(c.Path, c.Field, $"{type.Name} '{path}': {e.Message}");
            if (!world.Content.LeavesUnreadableAssetsEmpty) throw fault;
            // One missing or broken file costs only what refers to it: the field (or list entry) stays empty.
            world.Log.Error($"{fault.Message}; left empty");
            // The null is still assigned, so it replaces any default the class gave the field. In
            // a list it holds its place, and later entries keep their index.
            return null;
        }
    }

    private object ConvertTemplate(JsonElement v, Context c)
    {
        if (v.ValueKind != JsonValueKind.String) throw Expect(c, "a template resource path");
        try { return world.Content.LoadTemplate(v.GetString()!); }
        catch (SceneDataException e) { throw Fault(c.Path, c.Field, e.Message); }
    }

    private object ConvertComponent(Type type, JsonElement v, Context c)
    {
        // A plain string is the object's path, and the field's own type says which component to
        // take from it. The object form adds a "type" that narrows the choice: a Collider field
        // given {"ref": "../Door", "type": "BoxCollider"} gets the box collider of the sibling
        // Door.
        JsonElement pathValue = v;
        Type wanted = type;
        if (v.ValueKind == JsonValueKind.Object)
        {
            if (!v.TryGetProperty("ref", out pathValue)) throw Expect(c, "an object path or {\"ref\": path, \"type\": name}");
            if (v.TryGetProperty("type", out var typeName))
            {
                var named = world.Content.Types.Find(typeName.GetString() ?? "", out var problem) ?? throw Fault(c.Path, c.Field, problem!);
                // Checked before the lookup, since a component of another type could not be stored
                // in the field.
                if (!type.IsAssignableFrom(named)) throw Fault(c.Path, c.Field, $"{named.Name} is not a {type.Name}");
                wanted = named;
            }
        }
        var target = ResolvePath(pathValue, c);
        return target.GetComponent(wanted) ?? throw Fault(c.Path, c.Field, $"{target.Path} has no {wanted.Name}");
    }

    private object ConvertList(Type element, JsonElement v, Context c, bool asArray)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Expect(c, "a list");
        // The element type is known only at run time, so the list is made by reflection and filled
        // through the untyped IList.
        var items = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        var index = 0;
        foreach (var item in v.EnumerateArray())
            items.Add(Convert(element, item, c with { Field = $"{c.Field}[{index++}]" }));
        if (!asArray) return items;
        var array = Array.CreateInstance(element, items.Count);
        items.CopyTo(array, 0);
        return array;
    }

    private object ConvertRecord(Type type, JsonElement v, Context c)
    {
        // Held as object so that a struct stays in one box: SetValue then changes that box, and
        // the finished value is what gets returned. Fields the data leaves out keep what the
        // constructor gave them.
        var record = Activator.CreateInstance(type, nonPublic: true) ?? throw Fault(c.Path, c.Field, $"{type.Name} cannot be made");
        foreach (var property in v.EnumerateObject())
        {
            var field = SettableField(type, property.Name, c.Path, $"{c.Field}.{property.Name}");
            field.SetValue(record, Convert(field.FieldType, property.Value, c with { Field = $"{c.Field}.{property.Name}" }));
        }
        return record;
    }

    /// <summary>
    /// "." is the owning object, ".." its parent, "A/B" a path below the owner; "/A/B" starts at a scene root
    /// (or, inside a template, "/" is the template's root).
    /// </summary>
    private SceneObject ResolvePath(JsonElement v, Context c)
    {
        if (v.ValueKind != JsonValueKind.String) throw Expect(c, "an object path");
        var path = v.GetString()!;
        Transform? current;
        IEnumerable<string> parts;
        if (path.StartsWith('/'))
        {
            // Empty segments are dropped, so "/A//B" reads as "/A/B".
            var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
            if (c.Scope is not null)
            {
                // The template's root is the starting point and its name is not part of the path:
                // "/Arm" is a child of the root called Arm, and "/" alone is the root.
                current = c.Scope.Transform;
                parts = segments;
            }
            else
            {
                if (segments.Length == 0) throw Fault(c.Path, c.Field, "the path \"/\" names no object in a scene");
                // The first segment names a root. Those just built are tried first and win over a
                // surviving object of the same name; other roots still in the world are not
                // matched.
                var root = c.SceneRoots.FirstOrDefault(r => r.Name == segments[0]) ?? world.Roots.FirstOrDefault(r => r.Name == segments[0] && !r.IsDestroyed && r.SurvivesSceneLoads);
                current = root?.Transform;
                parts = segments.Skip(1);
            }
        }
        else
        {
            current = c.Owner.Transform;
            parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        }
        // Follows one segment at a time. For an owner at /Room/Lamp, "../Door" goes to Room and
        // then to its first child named Door.
        foreach (var part in parts)
        {
            if (current is null) break;
            current = part switch
            {
                "." => current,
                ".." => current.Parent,
                _ => current.Children.FirstOrDefault(t => t.SceneObject.Name == part),
            };
        }
        // A missing child, or ".." above a root, leaves null and ends here as a fault.
        return current?.SceneObject ?? throw Fault(c.Path, c.Field, $"no object at the path '{path}'");
    }

    /// <summary>
    /// The length is checked here, so callers can index up to the minimum freely and need to look
    /// at the length only when min and max differ.
    /// </summary>
    private float[] Floats(JsonElement v, Context c, int min, int max)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Expect(c, $"a list of {min}{(max > min ? $" to {max}" : "")} numbers");
        var values = v.EnumerateArray().ToArray();
        if (values.Length < min || values.Length > max || values.Any(x => x.ValueKind != JsonValueKind.Number))
            throw Expect(c, $"a list of {min}{(max > min ? $" to {max}" : "")} numbers");
        return values.Select(x => x.GetSingle()).ToArray();
    }

    private bool ReadBool(JsonElement v, string path, string field) =>
        v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Fault(path, field, "must be true or false");

    private SceneDataException Expect(Context c, string what) => Fault(c.Path, c.Field, $"expected {what}");

    /// <summary>
    /// The file is fixed for each builder, which is why a nested template needs its own.
    /// </summary>
    private SceneDataException Fault(string? objectPath, string? field, string problem) => new(file, objectPath, field, problem);

    private void Discard()
    {
        // Objects already destroyed when their turn comes are skipped.
        foreach (var obj in _built)
            if (!obj.IsDestroyed) world.DestroyNow(obj);
    }

    /// <summary>
    /// A component's field block, waiting for AssignFields. The JsonElement reads from its
    /// JsonDocument, which must not be disposed before then.
    /// </summary>
    private sealed record PendingFields(Component Component, JsonElement Fields, string Path, SceneObject? Scope);

    /// <summary>
    /// What a conversion needs to know about its place: relative paths start at the owner, the
    /// scope decides what "/" means, and the path and field label go into faults. Nested values get
    /// a copy with a longer label.
    /// </summary>
    private sealed record Context(SceneObject Owner, SceneObject? Scope, string Path, string? Field)
    {
        public List<SceneObject> SceneRoots { get; init; } = [];
    }
}
