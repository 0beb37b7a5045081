/*
 * Turns one parsed YAML document into a tree of GameObjects on behalf of TemplateLoader, which
 * makes a new builder for each document. Build descends through BuildObject, which handles a
 * node's template, name, properties, overrides, components and children in that order, and calls
 * itself for children. Field values met on the way go into a shared queue that Build drains once
 * the tree stands. Faults go to the error list the loader passed in and the work carries on, so
 * one load can report many; the loader discards the tree if that list is not empty. The queue is
 * never cleared, so a builder serves a single Build call.
 */
using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace Engine.Content;

/// <summary>
/// Builds one template file into a tree of template objects. The first pass makes the objects,
/// their components and nested instances; the second sets fields, when every object a reference
/// may name exists. Every fault is collected; the caller drops the tree if there is any.
/// </summary>
internal sealed partial class TemplateBuilder
{
    private static readonly string[] ObjectKeys = ["name", "active", "tag", "layer", "position", "rotation", "scale", "components", "children", "template", "set"];
    /// <summary>
    /// The keys a 'set' entry without '#' may use. Unlike ObjectKeys it lacks 'template' and 'set',
    /// so an override can adjust or extend an existing object but cannot replace it or nest further
    /// overrides.
    /// </summary>
    private static readonly string[] OverrideObjectKeys = ["name", "active", "tag", "layer", "position", "rotation", "scale", "components", "children"];

    private readonly TemplateLoader _loader;
    private readonly string _file;
    private readonly List<ContentError> _errors;
    private readonly HashSet<string> _dependencies;
    /// <summary>
    /// Field mappings in the order pass one met them. Where two entries write the same field of one
    /// component, the later one wins.
    /// </summary>
    private readonly List<PendingFields> _pending = new();
    /// <summary>
    /// Assigned only when pass one has returned, so it is still null while objects are being built.
    /// </summary>
    private GameObject? _root;

    private readonly record struct PendingFields(Component Component, YamlMappingNode Fields, string Where);

    public TemplateBuilder(TemplateLoader loader, string file, List<ContentError> errors, HashSet<string> dependencies)
    {
        _loader = loader;
        _file = file;
        _errors = errors;
        _dependencies = dependencies;
    }

    public GameObject? Build(YamlNode document)
    {
        if (document is not YamlMappingNode rootNode)
        {
            Error(document, "a template is a mapping describing its root object (name, components, children...)");
            return null;
        }
        // The root's fallback name comes from the file: "props/crate.yaml" gives "crate". It goes
        // unused when the root has its own name or comes from a nested template.
        var defaultName = Path.GetFileNameWithoutExtension(_file);
        _root = BuildObject(rootNode, null, defaultName, "");
        // Reading a field must not queue more fields, because adding to the list during this loop
        // would make the enumerator throw.
        foreach (var p in _pending) ApplyComponentFields(p.Component, p.Fields, p.Where);
        return _root;
    }

    // ---- pass 1: objects ----

    private GameObject BuildObject(YamlMappingNode node, GameObject? parent, string defaultName, string parentPath)
    {
        GameObject go;
        YamlNode? templateNode = Get(node, "template");
        if (templateNode is not null)
        {
            var nested = ReadTemplate(templateNode, parentPath.Length == 0 ? "root object" : $"child of {parentPath}");
            // An instance keeps the nested root's name unless this node gives one; defaultName
            // serves only when no nested template came back. That empty object lets the rest of
            // the node still be read and checked.
            go = nested is not null ? Instantiator.CopyTemplate(nested) : GameObject.CreateTemplate(defaultName);
        }
        else
        {
            go = GameObject.CreateTemplate(defaultName);
        }

        // Unknown keys are reported but do not stop the object from being built. The name key has
        // not been read yet, so these messages show the default or nested name.
        foreach (var (keyNode, _) in node.Children)
        {
            var key = KeyOf(keyNode);
            if (key is null) continue;
            if (Array.IndexOf(ObjectKeys, key) < 0)
                Error(keyNode, $"{Describe(parentPath, go.Name)}: unknown key '{key}' (an object takes {string.Join(", ", ObjectKeys)})");
        }

        if (Get(node, "name") is { } nameNode && ReadName(nameNode) is { } name) go.Name = name;
        if (parent is not null) go.Transform.SetParentTemplate(parent.Transform);
        // Taken after the name is settled, since messages and children's paths build on it: a
        // child "Turret" under "Tank" gets "Tank/Turret".
        var path = parentPath.Length == 0 ? go.Name : parentPath + "/" + go.Name;
        ApplyObjectProperties(go, node, path);

        // Overrides run before this node's own components and children are added, so their paths
        // and component indexes see only what the nested template brought, plus whatever earlier
        // 'set' entries added.
        if (Get(node, "set") is { } setNode)
        {
            if (templateNode is null) Error(setNode, $"{path}: 'set' overrides fields of a nested template and needs 'template'");
            else if (setNode is not YamlMappingNode setMap) Error(setNode, $"{path}: 'set' is a mapping of \"Child/Path#Component\" to fields");
            else ReadOverrides(go, setMap, path);
        }

        AddComponentsAndChildren(go, node, path);
        return go;
    }

    /// <summary>The components and children a node lists, added after those the object already has.</summary>
    private void AddComponentsAndChildren(GameObject go, YamlMappingNode node, string path)
    {
        if (Get(node, "components") is { } componentsNode)
        {
            if (componentsNode is YamlSequenceNode seq)
                foreach (var c in seq.Children) AddComponent(go, c, path);
            else if (!IsNull(componentsNode))
                Error(componentsNode, $"{path}: 'components' is a list");
        }

        if (Get(node, "children") is { } childrenNode)
        {
            if (childrenNode is YamlSequenceNode seq)
            {
                foreach (var c in seq.Children)
                {
                    if (c is YamlMappingNode cm) BuildObject(cm, go, "GameObject", path);
                    else Error(c, $"{path}: each child is a mapping describing an object");
                }
            }
            else if (!IsNull(childrenNode))
            {
                Error(childrenNode, $"{path}: 'children' is a list of objects");
            }
        }
    }

    private void ApplyObjectProperties(GameObject go, YamlMappingNode node, string path)
    {
        // Here and below a value that fails to read leaves the property as it was, which for a
        // nested instance is the value it came with.
        if (Get(node, "active") is { } a && ReadBool(a, $"{path}: active") is { } active) go.SetActiveSilently(active);
        if (Get(node, "tag") is { } t)
        {
            if (t is YamlScalarNode ts && !string.IsNullOrWhiteSpace(ts.Value)) go.Tag = ts.Value!;
            else Error(t, $"{path}: tag is a non-empty text");
        }
        if (Get(node, "layer") is { } l && ReadLayer(l, path) is { } layer) go.Layer = layer;
        if (Get(node, "position") is { } p && TryVector3(p, 0f, out var pos, $"{path}: position")) go.Transform.LocalPosition = pos;
        if (Get(node, "rotation") is { } r)
        {
            // A scalar is one angle given to FromZ; other nodes are read as a vector of Euler
            // angles. The second test excludes scalars so that a bad number is not read again as a
            // vector and reported twice.
            if (r is YamlScalarNode && TryFloat(r, out var z, $"{path}: rotation")) go.Transform.LocalRotation = Rotations.FromZ(z);
            else if (r is not YamlScalarNode && TryVector3(r, 0f, out var euler, $"{path}: rotation")) go.Transform.LocalRotation = Rotations.FromEuler(euler);
        }
        if (Get(node, "scale") is { } s)
        {
            // A single number scales uniformly: 2 becomes (2, 2, 2).
            if (s is YamlScalarNode && TryFloat(s, out var k, $"{path}: scale")) go.Transform.LocalScale = new Vector3(k, k, k);
            else if (s is not YamlScalarNode && TryVector3(s, 1f, out var scale, $"{path}: scale")) go.Transform.LocalScale = scale;
        }
    }

    private void AddComponent(GameObject go, YamlNode node, string path)
    {
        string? typeName;
        YamlNode typeNode;
        YamlMappingNode? fields = null;
        // Two forms are accepted: a bare type name, or a mapping with exactly one key, the type
        // name, whose value holds the fields. A null value after the name counts as no fields;
        // another non-mapping value is reported, yet the component is still created so its type
        // gets checked too.
        if (node is YamlScalarNode s)
        {
            typeName = s.Value;
            typeNode = s;
        }
        else if (node is YamlMappingNode m && m.Children.Count == 1)
        {
            var (k, v) = m.Children.First();
            typeNode = k;
            typeName = KeyOf(k);
            if (v is YamlMappingNode vm) fields = vm;
            else if (!IsNull(v)) { Error(v, $"{path}: the fields of {typeName} are a mapping of field names to values"); }
        }
        else
        {
            Error(node, $"{path}: a component is written as its type name, or as 'TypeName: {{ field: value }}'");
            return;
        }
        if (string.IsNullOrWhiteSpace(typeName)) { Error(typeNode, $"{path}: missing component type"); return; }
        if (!_loader.Registry.TryResolve(typeName, out var type, out var why))
        {
            Error(typeNode, $"{path}: {why}");
            return;
        }
        Component c;
        try
        {
            // nonPublic lets a component keep its parameterless constructor private. An exception
            // thrown inside the constructor arrives wrapped in TargetInvocationException, so it is
            // unwrapped below to report the real message.
            c = (Component)Activator.CreateInstance(type!, nonPublic: true)!;
        }
        catch (Exception e)
        {
            var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
            Error(typeNode, $"{path}: {typeName} could not be created: {inner.Message}");
            return;
        }
        c.AttachTo(go);
        go.AttachComponentToTemplate(c);
        // Fields wait for pass two because a reference may name an object further down the file.
        if (fields is not null) _pending.Add(new PendingFields(c, fields, $"{path}: {typeName}"));
    }

    private void ReadOverrides(GameObject instance, YamlMappingNode set, string path)
    {
        foreach (var (keyNode, valueNode) in set.Children)
        {
            var key = KeyOf(keyNode);
            if (key is null) continue;
            if (valueNode is not YamlMappingNode fields)
            {
                Error(valueNode, $"{path}: set '{key}' takes a mapping of values");
                continue;
            }
            // Splits at the first '#': "Arm/Hand#Collider" gives the path "Arm/Hand" and the spec
            // "Collider". "#Collider" gives an empty path, meaning the instance's own root, and a
            // key without '#' addresses the object itself.
            var hash = key.IndexOf('#');
            var objectPath = hash < 0 ? key : key[..hash];
            var target = FindRelative(instance, objectPath, keyNode, path);
            if (target is null) continue;
            var targetPath = objectPath.Length == 0 ? path : path + "/" + objectPath;
            if (hash < 0)
            {
                foreach (var (fk, _) in fields.Children)
                    if (KeyOf(fk) is { } f && Array.IndexOf(OverrideObjectKeys, f) < 0)
                        Error(fk, $"{targetPath}: '{f}' cannot be set on an object (use {string.Join(", ", OverrideObjectKeys)}, or \"{objectPath}#Component\" for fields)");
                // Object overrides take effect at once, unlike component fields. Later entries are
                // looked up by the current names, so after "Arm" is renamed to "Limb" they must
                // say "Limb".
                if (Get(fields, "name") is { } n && ReadName(n) is { } newName) target.Name = newName;
                ApplyObjectProperties(target, fields, targetPath);
                AddComponentsAndChildren(target, fields, targetPath);
                continue;
            }
            var component = FindComponent(target, key[(hash + 1)..], keyNode, targetPath);
            // Queued ahead of the fields of components this node adds itself, because those are
            // met only after all overrides are read.
            if (component is not null) _pending.Add(new PendingFields(component, fields, $"{targetPath}: {component.GetType().Name}"));
        }
    }

    private GameObject? FindRelative(GameObject from, string relPath, YamlNode at, string where)
    {
        if (relPath.Length == 0) return from;
        var go = from;
        var walked = where;
        // Each part must match a direct child of the object reached so far. The walked path grows
        // with each step, so an error names the exact parent where the search stopped.
        foreach (var part in relPath.Split('/'))
        {
            var next = FindChild(go, part, at, walked);
            if (next is null) return null;
            go = next;
            walked += "/" + part;
        }
        return go;
    }

    private GameObject? FindChild(GameObject parent, string name, YamlNode at, string parentPath)
    {
        GameObject? found = null;
        int count = 0;
        foreach (var child in parent.Transform.Children)
        {
            if (child.GameObject.Name != name) continue;
            // The first match is kept but counting continues, because a name shared by siblings is
            // refused rather than settled by order.
            found ??= child.GameObject;
            count++;
        }
        if (count == 0) Error(at, $"no object '{name}' under '{parentPath}'");
        else if (count > 1) Error(at, $"'{parentPath}/{name}' is ambiguous: {count} children share that name");
        return count == 1 ? found : null;
    }

    /// <summary>"Type" or "Type[index]": the index-th component of that type on the object.</summary>
    private Component? FindComponent(GameObject go, string spec, YamlNode at, string where)
    {
        int index = 0;
        var typeName = spec;
        int open = spec.IndexOf('[');
        if (open >= 0)
        {
            // The text between the brackets must be a whole number from 0 up; "Collider[]" and
            // "Collider[-1]" are both rejected. Without brackets the index stays 0, the first
            // match.
            if (!spec.EndsWith(']') || !int.TryParse(spec.AsSpan(open + 1, spec.Length - open - 2), out index) || index < 0)
            {
                Error(at, $"{where}: '{spec}' is not 'Component' or 'Component[index]'");
                return null;
            }
            typeName = spec[..open];
        }
        Type? type;
        // Transform is matched by its name here and does not go through the registry.
        if (typeName == nameof(Transform)) type = typeof(Transform);
        else if (!_loader.Registry.TryResolve(typeName, out type, out var why)) { Error(at, $"{where}: {why}"); return null; }
        int seen = 0;
        foreach (var c in go.Components)
        {
            // Derived types count as matches, so the index runs over everything assignable to the
            // named type, in component order. With two matches, index 1 returns the second; index
            // 2 falls through with seen at 2, which the message reports.
            if (!type!.IsInstanceOfType(c)) continue;
            if (seen++ == index) return c;
        }
        Error(at, seen == 0 ? $"{where} has no {typeName}" : $"{where} has only {seen} {typeName} (index {index})");
        return null;
    }

    // ---- pass 2: fields ----

    private void ApplyComponentFields(Component c, YamlMappingNode fields, string where)
    {
        var type = c.GetType();
        foreach (var (keyNode, valueNode) in fields.Children)
        {
            var key = KeyOf(keyNode);
            if (key is null) continue;
            // On a Behaviour, 'enabled' goes through its silent setter before any field lookup; on
            // other components it is treated as an ordinary field name.
            if (key == "enabled" && c is Behaviour b)
            {
                if (ReadBool(valueNode, $"{where}.enabled") is { } en) b.SetEnabledSilently(en);
                continue;
            }
            var field = FieldIndex.Find(type, key);
            if (field is null)
            {
                Error(keyNode, $"{where}: unknown field '{key}'{FieldIndex.Suggest(type, key)}");
                continue;
            }
            // The present value is handed to the reader along with the field's type, so it must be
            // fetched before the field is written.
            var current = field.GetValue(c);
            if (TryRead(field.FieldType, valueNode, $"{where}.{key}", current, out var value))
            {
                // A value the field's type refuses is reported at its own node and the remaining
                // fields still apply. Other exceptions leave the builder, and the loader turns
                // them into a single "loading failed" error.
                try { field.SetValue(c, value); }
                catch (ArgumentException e) { Error(valueNode, $"{where}.{key}: {e.Message}"); }
            }
        }
    }

    // ---- small readers ----

    private string? ReadName(YamlNode node)
    {
        if (node is YamlScalarNode s && !string.IsNullOrWhiteSpace(s.Value))
        {
            // FindRelative would split a name such as "A/B" into two steps and never find the
            // object. The null return makes callers keep the earlier name.
            if (s.Value.Contains('/') || s.Value.Contains('#'))
            {
                Error(node, $"object name '{s.Value}' may not contain '/' or '#' (they separate reference paths)");
                return null;
            }
            return s.Value;
        }
        Error(node, "name is a non-empty text");
        return null;
    }

    private int? ReadLayer(YamlNode node, string path)
    {
        if (node is not YamlScalarNode s || string.IsNullOrWhiteSpace(s.Value)) { Error(node, $"{path}: layer is a number 0-31 or a layer name"); return null; }
        // Numbers are tried first, so a layer whose name is all digits cannot be reached by name.
        // 32 is out of range and an error, while digits too large for an int fail to parse and are
        // looked up as a name.
        if (int.TryParse(s.Value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n))
        {
            if (n is >= 0 and <= 31) return n;
            Error(node, $"{path}: layer {n} is outside 0-31");
            return null;
        }
        if (LayerNumber(s.Value) is { } named) return named;
        Error(node, $"{path}: unknown layer '{s.Value}'");
        return null;
    }

    /// <summary>A layer by name: the loader's own names first, then the game's named layers.</summary>
    private int? LayerNumber(string name)
    {
        // Without a LayerByName function, or when it returns null, the lookup falls through to the
        // game's names, where a negative number means not found.
        if (_loader.LayerByName?.Invoke(name) is { } own) return own;
        int layer = Physics.LayerMask.NameToLayer(name);
        return layer >= 0 ? layer : null;
    }

    private static YamlNode? Get(YamlMappingNode node, string key)
    {
        // Null means the key is absent. A key written with no value still returns a scalar node,
        // which is why callers that allow an empty value also check IsNull.
        foreach (var (k, v) in node.Children)
            if (k is YamlScalarNode s && s.Value == key) return v;
        return null;
    }

    private string? KeyOf(YamlNode key)
    {
        // Reports the bad key itself, so callers only need to skip the entry on null.
        if (key is YamlScalarNode s && s.Value is not null) return s.Value;
        Error(key, "keys are plain names");
        return null;
    }

    /// <summary>
    /// Only plain, unquoted scalars count: a quoted "null" or "" is text, not a missing value.
    /// </summary>
    private static bool IsNull(YamlNode node)
        => node is YamlScalarNode { Style: YamlDotNet.Core.ScalarStyle.Plain } s && (s.Value is null or "" or "~" or "null" or "Null" or "NULL");

    private static string Describe(string parentPath, string name) => parentPath.Length == 0 ? name : parentPath + "/" + name;

    /// <summary>
    /// Records the node's start position and returns without throwing; each caller must itself skip
    /// or leave after a fault.
    /// </summary>
    private void Error(YamlNode at, string message)
        => _errors.Add(new ContentError(_file, (int)at.Start.Line, (int)at.Start.Column, message));
}
