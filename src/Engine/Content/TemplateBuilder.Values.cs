/*
 * Turns YAML nodes into the values that template fields take. TryRead guards the depth and hands
 * over to TryReadCore, which picks a reader by the field's type; list items, nested fields and
 * event arguments come back through TryRead. A value that cannot be read gives false, with the
 * fault added at its node, and lists, mappings and events go on past a bad entry so that one pass
 * can report several faults. References are looked up in the tree under _root, so what they name
 * must already be in it; nested templates come from _loader and are noted in _dependencies.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using YamlDotNet.RepresentationModel;

namespace Engine.Content;

internal sealed partial class TemplateBuilder
{
    /// <summary>
    /// Counts reads within reads: 32 may be open at once, and the next one inside them is refused
    /// with an error instead of recursing further.
    /// </summary>
    private const int MaxDepth = 32;
    private int _depth;

    /// <summary>Reads a value of the given type; on failure adds an error at the node and returns false.</summary>
    private bool TryRead(Type type, YamlNode node, string where, object? current, out object? value)
    {
        value = null;
        if (_depth >= MaxDepth) { Error(node, $"{where}: values nest too deeply"); return false; }
        _depth++;
        // The finally restores the depth after a failure or an exception too; otherwise later
        // sibling values would start too deep and be refused.
        try { return TryReadCore(type, node, where, current, out value); }
        finally { _depth--; }
    }

    private bool TryReadCore(Type type, YamlNode node, string where, object? current, out object? value)
    {
        value = null;
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            // A null node leaves value null and succeeds, which clears the field. Anything else is
            // read as the underlying type, and its boxed value fits the nullable field as it is.
            if (IsNull(node)) return true;
            type = underlying;
        }

        if (IsNull(node) && !type.IsValueType)
        {
            // collections and nested values are never null in a shipped object: an empty one stands in
            if (type == typeof(GameEvent)) value = new GameEvent();
            else if (type.IsArray) value = Array.CreateInstance(type.GetElementType()!, 0);
            else if (IsList(type)) value = Activator.CreateInstance(type);
            return true;
        }

        // Asked before the readers below, so a type that has a resolver is read as an asset name
        // even if a later branch would match it. Strings and primitives are kept out and stay
        // plain values.
        if (type != typeof(string) && !type.IsPrimitive && _loader.Assets.For(type) is { } resolver)
        {
            if (!Scalar(node, where, "an asset name", out var name)) return false;
            if (resolver.TryResolve(type, name, out value, out var why)) return true;
            Error(node, $"{where}: {why}");
            return false;
        }

        if (type == typeof(string))
        {
            // The scalar's text is taken as written, so 12 or true in a text field becomes "12" or
            // "true".
            if (node is YamlScalarNode s) { value = s.Value ?? ""; return true; }
            Error(node, $"{where}: expected a text");
            return false;
        }
        if (type == typeof(bool))
        {
            if (ReadBool(node, where) is { } b) { value = b; return true; }
            return false;
        }
        if (type.IsEnum) return TryEnum(type, node, where, out value);
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            if (!TryDouble(node, out var d, where)) return false;
            // The cast to object makes each branch box its own type. This matters because
            // reflection will not store a boxed double in a float field.
            value = type == typeof(float) ? (float)d : type == typeof(double) ? d : (object)(decimal)d;
            return true;
        }
        if (IsInteger(type)) return TryInteger(type, node, where, out value);
        if (type == typeof(Vector2))
        {
            if (!TryFloats(node, 2, 2, where, "[x, y]", out var f)) return false;
            value = new Vector2(f[0], f[1]);
            return true;
        }
        if (type == typeof(Vector3))
        {
            if (!TryVector3(node, 0f, out var v, where)) return false;
            value = v;
            return true;
        }
        if (type == typeof(Vector4))
        {
            if (!TryFloats(node, 4, 4, where, "[x, y, z, w]", out var f)) return false;
            value = new Vector4(f[0], f[1], f[2], f[3]);
            return true;
        }
        if (type == typeof(Quaternion))
        {
            // A single number is a turn about Z, while a list is read as Euler angles: [0, 90]
            // becomes (0, 90, 0).
            if (node is YamlScalarNode && TryFloat(node, out var z, where)) { value = Rotations.FromZ(z); return true; }
            // TryFloat has already reported a bad scalar, so this leaves at once instead of adding
            // a second error.
            if (node is YamlScalarNode || !TryVector3(node, 0f, out var e, where)) return false;
            value = Rotations.FromEuler(e);
            return true;
        }
        if (type == typeof(Color))
        {
            // The leading '#' is demanded besides a successful parse, so bare hex digits are
            // refused. It must be quoted in the file, since an unquoted # after a space starts a
            // YAML comment and leaves the node empty.
            if (node is YamlScalarNode cs && Color.TryParseHex(cs.Value, out var c) && cs.Value!.TrimStart().StartsWith('#')) { value = c; return true; }
            Error(node, $"{where}: '{Text(node)}' is not a colour (\"#RRGGBB\" or \"#RRGGBBAA\", quoted)");
            return false;
        }
        if (type == typeof(Rendering.Material))
        {
            // a material is named by its colour; every field value is a material of its own
            if (node is YamlScalarNode ms && Color.TryParseHex(ms.Value, out var mc) && ms.Value!.TrimStart().StartsWith('#'))
            {
                value = new Rendering.Material(ms.Value.Trim()) { Color = mc };
                return true;
            }
            Error(node, $"{where}: '{Text(node)}' is not a material colour (\"#RRGGBB\" or \"#RRGGBBAA\", quoted)");
            return false;
        }
        if (type == typeof(GameEvent)) return TryEvent(node, where, out value);
        if (type == typeof(Physics.LayerMask)) return TryLayerMask(node, where, out value);
        // Tested before nested values, so a field of an engine object type takes a reference or a
        // template, not an inline mapping of fields.
        if (typeof(EngineObject).IsAssignableFrom(type)) return TryObjectReference(type, node, where, out value);
        if (type.IsArray && type.GetArrayRank() == 1) return TryArray(type, node, where, out value);
        if (IsList(type)) return TryList(type, node, where, out value);
        // Stands last because IsNestedValue accepts structs in general; a type with a notation of
        // its own has to be matched above, or it would be read as a mapping.
        if (IsNestedValue(type)) return TryNested(type, node, where, current, out value);

        Error(node, $"{where}: a field of type {Pretty(type)} cannot be set from content");
        return false;
    }

    // ---- scalars ----

    private bool? ReadBool(YamlNode node, string where)
    {
        if (node is YamlScalarNode s)
        {
            // Only the two words count, in any case; other YAML spellings such as yes or on are
            // refused.
            if (string.Equals(s.Value, "true", StringComparison.OrdinalIgnoreCase)) return true;
            if (string.Equals(s.Value, "false", StringComparison.OrdinalIgnoreCase)) return false;
        }
        Error(node, $"{where}: '{Text(node)}' is not true or false");
        return null;
    }

    private bool TryDouble(YamlNode node, out double d, string where)
    {
        d = 0;
        // The invariant culture makes 1.5 read the same on every machine. NaN and infinities are
        // refused, which also catches a number too large for a double, such as 1e999.
        if (node is YamlScalarNode s && double.TryParse(s.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out d) && double.IsFinite(d)) return true;
        Error(node, $"{where}: '{Text(node)}' is not a number");
        return false;
    }

    private bool TryFloat(YamlNode node, out float f, string where)
    {
        f = 0;
        if (!TryDouble(node, out var d, where)) return false;
        // Checked while still a double, because casting 1e39 to float would quietly give infinity.
        if (Math.Abs(d) > float.MaxValue) { Error(node, $"{where}: {Text(node)} is too large"); return false; }
        f = (float)d;
        return true;
    }

    private bool TryInteger(Type type, YamlNode node, string where, out object? value)
    {
        value = null;
        // Decimal holds the full range of long and ulong exactly, so one parse serves all the
        // integer types. The Integer style allows a sign but no decimal point, so 1.0 is not a
        // whole number here.
        if (node is YamlScalarNode s && decimal.TryParse(s.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var dec))
        {
            try
            {
                // Converts to the exact field type and throws when the number does not fit: 300
                // for a byte or -1 for a uint ends in the range error below.
                value = Convert.ChangeType(dec, type, CultureInfo.InvariantCulture);
                return true;
            }
            catch (OverflowException)
            {
                Error(node, $"{where}: {s.Value} is outside the range of {Pretty(type)}");
                return false;
            }
        }
        Error(node, $"{where}: '{Text(node)}' is not a whole number");
        return false;
    }

    /// <summary>
    /// Reads names only, matched by exact case. A flags enum also takes a list or comma-separated
    /// names, which are ORed: members worth 1 and 4 give 5, and an empty list gives 0.
    /// </summary>
    private bool TryEnum(Type type, YamlNode node, string where, out object? value)
    {
        value = null;
        var names = Enum.GetNames(type);
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        IEnumerable<YamlNode> parts;
        if (flags && node is YamlSequenceNode seq) parts = seq.Children;
        else if (node is YamlScalarNode) parts = [node];
        else { Error(node, $"{where}: expected one of {string.Join(", ", names)}"); return false; }

        ulong bits = 0;
        foreach (var part in parts)
        {
            // Commas split the text only for flags enums; for other enums the whole scalar must be
            // one name.
            var texts = part is YamlScalarNode ps && flags ? (ps.Value ?? "").Split(',', StringSplitOptions.TrimEntries) : [(part as YamlScalarNode)?.Value ?? ""];
            foreach (var t in texts)
            {
                // The check against the names comes first because Enum.Parse alone would also
                // accept numeric text such as "3".
                if (Array.IndexOf(names, t) < 0)
                {
                    Error(part, $"{where}: '{t}' is not a {type.Name} (one of {string.Join(", ", names)})");
                    return false;
                }
                bits |= Convert.ToUInt64(Enum.Parse(type, t), CultureInfo.InvariantCulture) ;
            }
        }
        value = Enum.ToObject(type, bits);
        return true;
    }

    /// <summary>
    /// Reads a list of min to max numbers and stops at the first bad one. The out array is filled
    /// in only when all were read, so a caller never sees half a result.
    /// </summary>
    private bool TryFloats(YamlNode node, int min, int max, string where, string shape, out float[] values)
    {
        values = [];
        if (node is not YamlSequenceNode seq || seq.Children.Count < min || seq.Children.Count > max)
        {
            Error(node, $"{where}: expected {shape}");
            return false;
        }
        var result = new float[seq.Children.Count];
        for (int i = 0; i < result.Length; i++)
            if (!TryFloat(seq.Children[i], out result[i], where)) return false;
        values = result;
        return true;
    }

    /// <summary>[x, y] or [x, y, z]; a missing z takes the given default.</summary>
    private bool TryVector3(YamlNode node, float defaultZ, out Vector3 v, string where)
    {
        v = default;
        if (!TryFloats(node, 2, 3, where, "[x, y] or [x, y, z]", out var f)) return false;
        v = new Vector3(f[0], f[1], f.Length == 3 ? f[2] : defaultZ);
        return true;
    }

    /// <summary>
    /// Rejects empty and blank text as well as lists and mappings. The text handed back is not
    /// trimmed.
    /// </summary>
    private bool Scalar(YamlNode node, string where, string what, out string text)
    {
        text = "";
        if (node is YamlScalarNode s && !string.IsNullOrWhiteSpace(s.Value)) { text = s.Value!; return true; }
        Error(node, $"{where}: expected {what}");
        return false;
    }

    /// <summary>Everything, Nothing, a layer name or number, or a list of them.</summary>
    private bool TryLayerMask(YamlNode node, string where, out object? value)
    {
        value = null;
        IEnumerable<YamlNode> items = node is YamlSequenceNode seq ? seq.Children : [node];
        // Items add bits: layers 0 and 3 give 1 | 8 = 9. Everything sets all 32 bits, and later
        // items cannot clear them; Nothing adds none, so it has no effect beside others. An empty
        // list gives 0.
        int mask = 0;
        foreach (var item in items)
        {
            var text = (item as YamlScalarNode)?.Value ?? "";
            // Numbers are tried before names, so "3" means layer 3 even if a layer carries that
            // name; a number outside 0-31 is still looked up as a name.
            if (text == "Everything") mask = -1;
            else if (text == "Nothing") { }
            else if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n is >= 0 and < 32) mask |= 1 << n;
            else if (LayerNumber(text) is { } layer) mask |= 1 << layer;
            else
            {
                Error(item, $"{where}: '{text}' is not a layer (a name, 0-31, Everything or Nothing)");
                return false;
            }
        }
        value = new Physics.LayerMask(mask);
        return true;
    }

    // ---- collections and nested values ----

    private bool TryArray(Type type, YamlNode node, string where, out object? value)
    {
        value = null;
        var element = type.GetElementType()!;
        // The items are read into a list first, so no array is made unless every element could be
        // read.
        if (!TryItems(element, node, where, out var items)) return false;
        var arr = Array.CreateInstance(element, items.Count);
        for (int i = 0; i < items.Count; i++) arr.SetValue(items[i], i);
        value = arr;
        return true;
    }

    private bool TryList(Type type, YamlNode node, string where, out object? value)
    {
        value = null;
        var element = type.GetGenericArguments()[0];
        if (!TryItems(element, node, where, out var items)) return false;
        // IsList admits only List<T> itself, so the created object can be filled through the
        // non-generic IList.
        var list = (IList)Activator.CreateInstance(type)!;
        foreach (var item in items) list.Add(item);
        value = list;
        return true;
    }

    private bool TryItems(Type element, YamlNode node, string where, out List<object?> items)
    {
        items = new List<object?>();
        if (node is not YamlSequenceNode seq) { Error(node, $"{where}: expected a list"); return false; }
        bool ok = true;
        for (int i = 0; i < seq.Children.Count; i++)
        {
            // Each item is read with no current value, so a nested item starts from a new object
            // and takes nothing over from an entry the field held before. The index goes into the
            // error text, as in "points[2]".
            if (TryRead(element, seq.Children[i], $"{where}[{i}]", null, out var item)) items.Add(item);
            else ok = false;
        }
        return ok;
    }

    private bool TryNested(Type type, YamlNode node, string where, object? current, out object? value)
    {
        value = null;
        if (node is not YamlMappingNode map) { Error(node, $"{where}: expected a mapping of {type.Name} fields"); return false; }
        // start from the value already there, so defaults and earlier values stay unless named
        object target;
        // An existing class instance is edited in place, so fields already set stay set even if a
        // later key fails. For a struct, current is a boxed copy, and the change takes effect only
        // when the caller stores the returned value. An instance of a derived type does not match
        // and is replaced.
        if (current is not null && current.GetType() == type) target = current;
        else
        {
            try { target = Create(type); }
            catch (Exception e) { Error(node, $"{where}: {type.Name} could not be created: {e.Message}"); return false; }
        }
        bool ok = true;
        foreach (var (k, v) in map.Children)
        {
            var key = KeyOf(k);
            if (key is null) { ok = false; continue; }
            var field = FieldIndex.Find(type, key);
            if (field is null)
            {
                Error(k, $"{where}: {type.Name} has no field '{key}'{FieldIndex.Suggest(type, key)}");
                ok = false;
                continue;
            }
            // Passing the field's present value down lets deeper levels merge as well: {a: {b: 1}}
            // changes b and leaves the other fields of a alone. A value that fails to read is not
            // stored.
            if (TryRead(field.FieldType, v, $"{where}.{key}", field.GetValue(target), out var fv)) field.SetValue(target, fv);
            else ok = false;
        }
        value = target;
        return ok;
    }

    /// <summary>
    /// A class may have a private parameterless constructor. With none at all the object is made
    /// without running any constructor, so its field initialisers do not run and its fields start
    /// at zero or null.
    /// </summary>
    private static object Create(Type type)
    {
        if (type.IsValueType) return Activator.CreateInstance(type)!;
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return ctor is not null ? ctor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(type);
    }

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>
    /// Other primitives, such as char, match no reader, as IsNestedValue refuses primitives too;
    /// they end in the "cannot be set from content" error.
    /// </summary>
    private static bool IsInteger(Type t)
        => t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
           || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    /// <summary>Authored nested values: [Serializable] classes and structs of the game and engine, not framework types.</summary>
    private static bool IsNestedValue(Type t)
    {
        if (t.IsAbstract || t.IsInterface || t.IsPrimitive || t.IsPointer || t.ContainsGenericParameters) return false;
        if (typeof(Delegate).IsAssignableFrom(t)) return false;
        var ns = t.Namespace ?? "";
        // The dot in "System." keeps a namespace that merely begins with those letters, such as
        // Systems, from counting as the framework.
        if (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) || ns.StartsWith("Microsoft.", StringComparison.Ordinal)) return false;
        // Structs qualify without an attribute; a class has to carry [Serializable] itself.
        return t.IsValueType || t.IsDefined(typeof(SerializableAttribute), false);
    }

    // ---- references, templates, events ----

    private bool TryObjectReference(Type type, YamlNode node, string where, out object? value)
    {
        value = null;
        // Exactly one key is required, so a mapping with both ref and template gets the general
        // error below.
        if (node is YamlMappingNode map && map.Children.Count == 1)
        {
            var (k, v) = map.Children.First();
            var key = (k as YamlScalarNode)?.Value;
            if (key == "ref")
            {
                if (!Scalar(v, where, "a path such as Root/Child or Root/Child#Component", out var path)) return false;
                value = ResolveReference(type, path, v, where);
                return value is not null;
            }
            if (key == "template")
            {
                var template = ReadTemplate(v, where);
                if (template is null) return false;
                // A field typed as GameObject or a base of it gets the root object of the loaded
                // template, not a copy. Other types get the first component on the root that fits.
                if (type.IsAssignableFrom(typeof(GameObject))) { value = template; return true; }
                if (type == typeof(Transform)) { value = template.Transform; return true; }
                foreach (var c in template.Components)
                    if (type.IsInstanceOfType(c)) { value = c; return true; }
                Error(v, $"{where}: the root of template '{Text(v)}' has no {type.Name}");
                return false;
            }
        }
        Error(node, $"{where}: expected {{ref: Root/Path}}{(type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type) ? " or {template: folder/file.yaml}" : "")}");
        return false;
    }

    /// <summary>"Root/Child/Grandchild" or "Root/Child#Component" (or "#Component[1]"), from the root of this file's tree.</summary>
    private EngineObject? ResolveReference(Type type, string path, YamlNode at, string where)
    {
        var root = _root!;
        // For root "Cup", the path "Cup/Handle#Light[1]" splits into the object path "Cup/Handle"
        // and the selector "Light[1]". The root's name is checked and dropped, so FindRelative
        // gets "Handle", or an empty string when the path names the root alone.
        var hash = path.IndexOf('#');
        var objectPath = hash < 0 ? path : path[..hash];
        var parts = objectPath.Split('/');
        if (parts[0] != root.Name)
        {
            Error(at, $"{where}: reference '{path}' must start at the root object '{root.Name}'");
            return null;
        }
        var go = FindRelative(root, string.Join('/', parts.Skip(1)), at, root.Name);
        if (go is null) return null;

        EngineObject? found;
        if (hash >= 0)
        {
            found = FindComponent(go, path[(hash + 1)..], at, $"{where}: {objectPath}");
            if (found is null) return null;
        }
        else if (type.IsAssignableFrom(typeof(GameObject))) found = go;
        else if (type == typeof(Transform)) found = go.Transform;
        else
        {
            found = null;
            // Without a '#', the first component that fits the field's type is taken, so a second
            // one of that type needs a selector.
            foreach (var c in go.Components)
                if (type.IsInstanceOfType(c)) { found = c; break; }
            if (found is null)
            {
                Error(at, $"{where}: '{objectPath}' has no {type.Name}");
                return null;
            }
        }
        // This matters for a component picked by '#', which was found without regard to the
        // field's type; the other branches have already matched it.
        if (!type.IsInstanceOfType(found))
        {
            Error(at, $"{where}: '{path}' is a {found.GetType().Name}, not a {type.Name}");
            return null;
        }
        return found;
    }

    private GameObject? ReadTemplate(YamlNode node, string where)
    {
        if (!Scalar(node, where, "a template path such as prefabs/cup.yaml", out var raw)) return null;
        if (!ContentPaths.TryNormalizeTemplate(raw, out var path, out var why))
        {
            Error(node, $"{where}: {why}");
            return null;
        }
        // Noted before the load, so a template that fails or closes a cycle is still listed as a
        // dependency.
        _dependencies.Add(path);
        var result = _loader.LoadDependency(path, _file, out var cycle);
        if (cycle is not null)
        {
            Error(node, $"{where}: templates include each other: {cycle}");
            return null;
        }
        if (result.Template is not null) return result.Template;
        // The nested template's own errors are copied first, then one is added at the node that
        // names it, so the report shows both the cause and the place of use.
        foreach (var e in result.Errors) _errors.Add(e);
        Error(node, $"{where}: template '{path}' did not load{(result.Errors.Count == 1 && result.Errors[0].Message == "file not found" ? " (file not found)" : "")}");
        return null;
    }

    /// <summary>A list of wired calls: { target: Root/Path#Component, method: Name, argument: value }.</summary>
    private bool TryEvent(YamlNode node, string where, out object? value)
    {
        value = null;
        if (node is not YamlSequenceNode seq)
        {
            Error(node, $"{where}: an event is a list of calls ({{target: Root/Path, method: Name}})");
            return false;
        }
        // Starts from an empty event, so the calls listed here replace those the field had; an
        // empty list gives an event without calls.
        var ev = new GameEvent();
        bool ok = true;
        for (int i = 0; i < seq.Children.Count; i++)
        {
            var call = ReadCall(seq.Children[i], $"{where}[{i}]");
            if (call is null) ok = false;
            else ev.calls.Add(call);
        }
        value = ev;
        return ok;
    }

    private PersistentCall? ReadCall(YamlNode node, string where)
    {
        if (node is not YamlMappingNode map) { Error(node, $"{where}: a call is {{target: Root/Path, method: Name, argument: value}}"); return null; }
        YamlNode? targetNode = null, methodNode = null, argumentNode = null;
        // The nodes are only collected here and read afterwards, so the three keys may come in any
        // order. An unknown key rejects the call.
        foreach (var (k, v) in map.Children)
        {
            switch ((k as YamlScalarNode)?.Value)
            {
                case "target": targetNode = v; break;
                case "method": methodNode = v; break;
                case "argument": argumentNode = v; break;
                default: Error(k, $"{where}: unknown key '{Text(k)}' (a call takes target, method and argument)"); return null;
            }
        }
        if (targetNode is null || methodNode is null) { Error(node, $"{where}: a call needs a target and a method"); return null; }
        if (!Scalar(targetNode, where, "a target path", out var targetPath)) return null;
        if (!Scalar(methodNode, where, "a method name", out var methodName)) return null;
        // Asking for EngineObject means a path without '#' targets the GameObject itself; a
        // component must be named to be called.
        var target = ResolveReference(typeof(EngineObject), targetPath, targetNode, where);
        if (target is null) return null;

        var candidates = WirableMethods(target.GetType(), methodName);
        if (candidates.Count == 0)
        {
            Error(methodNode, $"{where}: {target.GetType().Name} has no public method '{methodName}' that content can call");
            return null;
        }
        if (argumentNode is null)
        {
            // Leaving out the argument needs an overload without parameters; no default is made up
            // for one that takes a value.
            if (candidates.Any(m => m.GetParameters().Length == 0)) return new PersistentCall { target = target, method = methodName };
            Error(node, $"{where}: {target.GetType().Name}.{methodName} needs an argument");
            return null;
        }
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (ps.Length != 1) continue;
            // try each overload quietly; report only when none takes the value
            var saved = _errors.Count;
            // The first one-parameter overload that can read the node wins. A null result counts
            // as not accepted, so a call is not built with a null argument here.
            if (TryRead(ps[0].ParameterType, argumentNode, where, null, out var arg) && arg is not null)
            {
                _errors.RemoveRange(saved, _errors.Count - saved);
                return new PersistentCall { target = target, method = methodName, argument = arg };
            }
            // Cuts the list back to its length before this try. If an int overload is tried on
            // "abc" before a text one, its "not a whole number" error is dropped and the text
            // overload takes the value; earlier errors stay.
            _errors.RemoveRange(saved, _errors.Count - saved);
        }
        // Lists the parameter types for the message; it is empty when the method exists only
        // without parameters, which picks the first wording below.
        var accepted = string.Join(" or ", candidates.Where(m => m.GetParameters().Length == 1).Select(m => Pretty(m.GetParameters()[0].ParameterType)));
        Error(argumentNode, accepted.Length == 0
            ? $"{where}: {target.GetType().Name}.{methodName} takes no argument"
            : $"{where}: '{Text(argumentNode)}' is not an argument {target.GetType().Name}.{methodName} accepts ({accepted})");
        return null;
    }

    /// <summary>Public instance methods with no parameter or one that content can write; nothing from object itself.</summary>
    internal static List<MethodInfo> WirableMethods(Type type, string name)
    {
        var list = new List<MethodInfo>();
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            // IsSpecialName leaves out property accessors such as set_Name. Methods declared by
            // object are skipped, but a type's own override of one passes this test.
            if (m.Name != name || m.IsGenericMethodDefinition || m.IsSpecialName || m.DeclaringType == typeof(object)) continue;
            var ps = m.GetParameters();
            if (ps.Length > 1) continue;
            // By-reference parameters cannot take a stored argument, and object or Type does not
            // say how to read the YAML value.
            if (ps.Length == 1 && (ps[0].ParameterType.IsByRef || ps[0].ParameterType == typeof(object) || ps[0].ParameterType == typeof(Type) || ps[0].IsOut)) continue;
            list.Add(m);
        }
        // exact zero-argument overloads first, so "no argument" picks the same method the call will
        list.Sort((a, b) => a.GetParameters().Length.CompareTo(b.GetParameters().Length));
        return list;
    }

    /// <summary>
    /// Used for error texts: lists and mappings shrink to a placeholder, which keeps a message
    /// short however large the node is.
    /// </summary>
    private static string Text(YamlNode node) => node switch
    {
        YamlScalarNode s => s.Value ?? "",
        YamlSequenceNode => "[...]",
        _ => "{...}",
    };

    private static string Pretty(Type t)
    {
        if (t == typeof(int)) return "int";
        if (t == typeof(float)) return "float";
        if (t == typeof(bool)) return "bool";
        if (t == typeof(string)) return "text";
        // The runtime name of a generic type ends in a backtick and a count, so it is cut there
        // and the arguments are written out: List<float> instead of List`1.
        if (t.IsGenericType) return $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(Pretty))}>";
        return t.Name;
    }
}
