/*
 * Builds asset objects from JSON by reflection. Read parses the text, chooses the class from the
 * type property or the caller's expectation, and hands the new object to ReadFields, which matches
 * properties to fields and calls TryReadValue for each; that in turn calls itself for list
 * elements and ReadFields for nested records. The Context travels through the whole descent and
 * gathers errors, sprite and clip names, and pending asset references. A value that fails is
 * reported and its field left alone, so an asset may be returned although errors were added:
 * callers must look at the error list as well as the result. Pending references need their Assign
 * called after reading.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Deadwall;

/// <summary>
/// Turns one asset file's JSON into a record. Field names are the record's own field names;
/// a missing field keeps the record's default. Every problem is reported as
/// "file: field: what is wrong", and reading goes on so that one pass finds them all.
/// References to other assets are left pending and resolved once every file is read.
/// </summary>
internal static class AssetReader
{
    internal const string TypeProperty = "$type";

    internal sealed class Context
    {
        /// <summary>
        /// Prefixes each error and also becomes the asset's resourcePath.
        /// </summary>
        public required string File;
        /// <summary>
        /// Supplied by the caller and only appended to here; TryReadValue compares its count before
        /// and after a nested record to learn whether that record failed.
        /// </summary>
        public required List<string> Errors;
        /// <summary>Null: references are not allowed (an asset read on its own).</summary>
        public List<PendingReference>? Pending;
        /// <summary>
        /// Sprite and clip names are only collected during reading, with the file and field they
        /// came from; nothing in this class checks that they exist.
        /// </summary>
        public List<NamedReference> Sprites = new();
        public List<NamedReference> Clips = new();

        public void Error(string field, string message) =>
            Errors.Add(field.Length == 0 ? $"{File}: {message}" : $"{File}: {field}: {message}");
    }

    internal readonly record struct NamedReference(string File, string Field, string Name);

    internal sealed class PendingReference
    {
        public required string File;
        public required string Field;
        public required string Name;
        /// <summary>
        /// The declared type of the field or list element, so it may be a base class of the asset
        /// that is finally found.
        /// </summary>
        public required Type Type;
        /// <summary>
        /// Writes the resolved asset into the object that was being read. It holds no JSON, so it
        /// can run after the document is disposed.
        /// </summary>
        public required Action<object?> Assign;
    }

    static readonly Dictionary<string, Type> AssetTypes = FindAssetTypes();
    static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>
    /// Maps simple class names, case-sensitive and without namespace, to the classes a file may
    /// name. The public parameterless constructor is required because Read creates the object
    /// through Activator. Two asset classes with the same simple name would share one key, and the
    /// later one would replace the earlier.
    /// </summary>
    static Dictionary<string, Type> FindAssetTypes()
    {
        var map = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var t in typeof(DataAsset).Assembly.GetTypes())
            if (t.IsClass && !t.IsAbstract && typeof(DataAsset).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
                map[t.Name] = t;
        return map;
    }

    internal static IEnumerable<string> AssetTypeNames => AssetTypes.Keys;

    /// <summary>The fields an asset file may set, base class first, in declaration order.</summary>
    internal static FieldInfo[] SerializedFields(Type type)
    {
        // The cache is a plain static dictionary, so both lookup and insertion happen under the
        // lock.
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var chain = new List<Type>();
            // Walks up to the root because GetFields on a derived class does not return the
            // private fields of its bases; DeclaredOnly below then lists each field once, at its
            // own level.
            for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
            chain.Reverse();
            var fields = new List<FieldInfo>();
            foreach (var t in chain)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Names starting with '<' are the compiler-made backing fields of
                    // auto-properties, which a file could not sensibly name. Delegates have no
                    // JSON form.
                    if (f.IsDefined(typeof(NonSerializedAttribute), false) || f.Name.StartsWith('<') || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    fields.Add(f);
                }
            return FieldCache[type] = fields.ToArray();
        }
    }

    /// <summary>Reads a whole asset file. Null when the file cannot give an asset at all.</summary>
    internal static DataAsset? Read(string json, string name, Context ctx, Type? expected = null)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            ctx.Error("", $"not valid JSON ({e.Message})");
            return null;
        }
        // The JSON elements are views into the document and are unusable once it is disposed, so
        // all reading must finish inside this block.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                ctx.Error("", "an asset file must hold one JSON object");
                return null;
            }
            Type? type = null;
            if (root.TryGetProperty(TypeProperty, out var typeElement))
            {
                var typeName = typeElement.ValueKind == JsonValueKind.String ? typeElement.GetString()! : "";
                if (!AssetTypes.TryGetValue(typeName, out type))
                {
                    ctx.Error(TypeProperty, $"unknown asset type {typeElement.GetRawText()}; expected one of {string.Join(", ", AssetTypes.Keys.Order(StringComparer.Ordinal))}");
                    return null;
                }
                // The named type may be a subclass of the expected one; a file for a base type can
                // therefore choose the concrete class.
                if (expected is not null && !expected.IsAssignableFrom(type))
                {
                    ctx.Error(TypeProperty, $"is {type.Name}, expected {expected.Name}");
                    return null;
                }
            }
            else if (expected is not null && !expected.IsAbstract)
            {
                // The type property may be left out only when the caller expects a concrete class,
                // since an abstract one cannot be created.
                type = expected;
            }
            else
            {
                ctx.Error(TypeProperty, "missing: every asset file names its type");
                return null;
            }

            var asset = (DataAsset)Activator.CreateInstance(type)!;
            asset.name = name;
            asset.resourcePath = ctx.File;
            ReadFields(asset, type, root, "", ctx, skipTypeProperty: true);
            // Returned even when fields were rejected; those keep their defaults and the reasons
            // are in ctx.Errors.
            return asset;
        }
    }

    /// <summary>
    /// Reads one asset outside a catalogue. With Pending null, any non-empty reference to another
    /// asset is an error, while null or empty references still pass.
    /// </summary>
    internal static DataAsset? ReadStandalone(Type expected, string json, string name, List<string> errors)
    {
        var ctx = new Context { File = name.Length > 0 ? name : "(json)", Errors = errors, Pending = null };
        return Read(json, name, ctx, expected);
    }

    /// <summary>
    /// Sets the fields of target that obj names. A struct target must arrive boxed, as TryReadValue
    /// passes it, so that SetValue changes that same box. Only the top-level call skips the type
    /// property; inside a nested record it is reported as an unknown field.
    /// </summary>
    static void ReadFields(object target, Type type, JsonElement obj, string path, Context ctx, bool skipTypeProperty = false)
    {
        var fields = SerializedFields(type);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var prop in obj.EnumerateObject())
        {
            if (skipTypeProperty && prop.Name == TypeProperty) continue;
            // Paths grow with the nesting: property b inside the first element of list a is
            // reported as "a[0].b".
            var fieldPath = path.Length == 0 ? prop.Name : $"{path}.{prop.Name}";
            // The first occurrence wins; a repeat is reported and its value not read.
            if (!seen.Add(prop.Name))
            {
                ctx.Error(fieldPath, "given twice");
                continue;
            }
            var field = Array.Find(fields, f => f.Name == prop.Name);
            if (field is null)
            {
                // A second search ignoring case serves only the hint in the message; a name with
                // wrong case is still refused.
                var near = Array.Find(fields, f => string.Equals(f.Name, prop.Name, StringComparison.OrdinalIgnoreCase));
                ctx.Error(fieldPath, near is null
                    ? $"unknown field of {type.Name}"
                    : $"unknown field of {type.Name} (did you mean '{near.Name}'?)");
                continue;
            }
            var captured = field;
            // SetValue runs only on success, so a rejected value leaves the default from the
            // constructor. For an asset reference the value is null now, and the lambda sets the
            // same field again once the asset is known.
            if (TryReadValue(field.FieldType, prop.Value, fieldPath, ctx, v => captured.SetValue(target, v), out var value))
                field.SetValue(target, value);
        }
    }

    /// <summary>
    /// Converts one JSON value. <paramref name="assignLater"/> receives a resolved asset
    /// reference after loading; the returned value is then null.
    /// </summary>
    static bool TryReadValue(Type type, JsonElement el, string path, Context ctx, Action<object?> assignLater, out object? value)
    {
        // The order of the branches matters: enums and Vector3 are value types, and assets and
        // lists have parameterless constructors, so each must be caught before the general record
        // branch near the end.
        value = null;
        if (type == typeof(int))
        {
            if (el.ValueKind == JsonValueKind.Number && el.TryGetInt32(out var i)) { value = i; return true; }
            return Fail(ctx, path, "expected a whole number", el);
        }
        if (type == typeof(float))
        {
            // A number too large for a float may parse as infinity, which IsFinite turns into an
            // error.
            if (el.ValueKind == JsonValueKind.Number && el.TryGetSingle(out var f) && float.IsFinite(f)) { value = f; return true; }
            return Fail(ctx, path, "expected a number", el);
        }
        if (type == typeof(bool))
        {
            if (el.ValueKind is JsonValueKind.True or JsonValueKind.False) { value = el.GetBoolean(); return true; }
            return Fail(ctx, path, "expected true or false", el);
        }
        if (type == typeof(string))
        {
            if (el.ValueKind == JsonValueKind.String) { value = el.GetString()!; return true; }
            return Fail(ctx, path, "expected text", el);
        }
        if (type.IsEnum) return TryReadEnum(type, el, path, ctx, out value);
        if (type == typeof(Vector3))
        {
            if (el.ValueKind == JsonValueKind.Array && el.GetArrayLength() is 2 or 3)
            {
                Span<float> v = stackalloc float[3];
                int n = 0;
                foreach (var c in el.EnumerateArray())
                {
                    if (c.ValueKind != JsonValueKind.Number || !c.TryGetSingle(out v[n]) || !float.IsFinite(v[n]))
                        return Fail(ctx, path, "expected [x, y] or [x, y, z] numbers", el);
                    n++;
                }
                // With two numbers z becomes 0: [1, 2] gives (1, 2, 0).
                value = new Vector3(v[0], v[1], n == 3 ? v[2] : 0f);
                return true;
            }
            return Fail(ctx, path, "expected [x, y] or [x, y, z] numbers", el);
        }
        if (type == typeof(SpriteRef) || type == typeof(ClipRef))
        {
            // Null is a legal value here, so a JSON value of the wrong kind needs its own marker,
            // "\0", to be told apart from it.
            string? name = el.ValueKind switch
            {
                JsonValueKind.Null => null,
                JsonValueKind.String => el.GetString(),
                _ => "\0",
            };
            if (name == "\0") return Fail(ctx, path, type == typeof(SpriteRef) ? "expected a sprite name or null" : "expected a clip name or null", el);
            // An empty name counts as no sprite or clip, so it is neither collected nor kept.
            if (!string.IsNullOrEmpty(name))
                (type == typeof(SpriteRef) ? ctx.Sprites : ctx.Clips).Add(new NamedReference(ctx.File, path, name));
            value = type == typeof(SpriteRef) ? new SpriteRef(string.IsNullOrEmpty(name) ? null : name) : new ClipRef(string.IsNullOrEmpty(name) ? null : name);
            return true;
        }
        if (typeof(DataAsset).IsAssignableFrom(type))
        {
            if (el.ValueKind == JsonValueKind.Null) { value = null; return true; }
            if (el.ValueKind != JsonValueKind.String) return Fail(ctx, path, $"expected the name of a {type.Name} asset or null", el);
            var name = el.GetString()!;
            if (name.Length == 0) { value = null; return true; }
            if (ctx.Pending is null)
            {
                ctx.Error(path, $"refers to the asset '{name}', which cannot be resolved outside a catalogue");
                return false;
            }
            // Success here means only that the reference is well formed; whether the asset exists
            // is decided when the pending list is resolved.
            ctx.Pending.Add(new PendingReference { File = ctx.File, Field = path, Name = name, Type = type, Assign = assignLater });
            value = null;
            return true;
        }
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            if (el.ValueKind != JsonValueKind.Array) return Fail(ctx, path, "expected a list [ ... ]", el);
            // Built as a List even for array fields, because elements are added one by one;
            // ToArray converts it at the end.
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
            int index = 0;
            bool ok = true;
            foreach (var item in el.EnumerateArray())
            {
                // A copy made per pass, because index moves on while the lambda below still needs
                // this element's position.
                int slot = index;
                var itemPath = $"{path}[{index++}]";
                // Reserves the slot first, so positions match the JSON even after a failed element
                // and a late reference has a place to go. A value type needs a default instance
                // because its list cannot take null.
                list.Add(elementType.IsValueType ? Activator.CreateInstance(elementType) : null);
                if (TryReadValue(elementType, item, itemPath, ctx, v => SetListItem(list, slot, v, type, assignLater), out var itemValue))
                    list[slot] = itemValue;
                else ok = false;
            }
            // One bad element rejects the whole list, but only after the rest were read, so their
            // errors are reported in the same pass.
            if (!ok) return false;
            value = type.IsArray ? ToArray(list, elementType) : list;
            return true;
        }
        if (type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
        {
            if (el.ValueKind != JsonValueKind.Object) return Fail(ctx, path, $"expected an object {{ ... }} of {type.Name}", el);
            var record = Activator.CreateInstance(type, nonPublic: true)!;
            int before = ctx.Errors.Count;
            ReadFields(record, type, el, path, ctx);
            value = record;
            // Any error inside the record rejects all of it, and so also the list or record around
            // it, up to the top-level field, which keeps its default.
            return ctx.Errors.Count == before;
        }
        ctx.Error(path, $"has a type ({type.Name}) that asset files cannot hold");
        return false;
    }

    // References inside list elements are only supported where the element is itself a record
    // holding the reference; a list of bare references would need re-assigning the list.
    static void SetListItem(IList list, int slot, object? value, Type listType, Action<object?> assignList)
    {
        // A List field holds this very list, so filling the slot is enough. An array field holds a
        // copy made by ToArray, so a new array is built and assigned through the outer callback.
        list[slot] = value;
        if (listType.IsArray) assignList(ToArray(list, listType.GetElementType()!));
    }

    static Array ToArray(IList list, Type elementType)
    {
        // The array must have the exact element type, or FieldInfo.SetValue would refuse it.
        var array = Array.CreateInstance(elementType, list.Count);
        list.CopyTo(array, 0);
        return array;
    }

    /// <summary>
    /// Accepts a defined number or an exact, case-sensitive name. IsDefined with an int requires an
    /// enum based on int. Names are compared first because Enum.Parse alone would also take digits
    /// in text or several names joined by commas.
    /// </summary>
    static bool TryReadEnum(Type type, JsonElement el, string path, Context ctx, out object? value)
    {
        value = null;
        if (el.ValueKind == JsonValueKind.Number && el.TryGetInt32(out var n) && Enum.IsDefined(type, n))
        {
            value = Enum.ToObject(type, n);
            return true;
        }
        if (el.ValueKind == JsonValueKind.String)
        {
            var s = el.GetString()!;
            foreach (var name in Enum.GetNames(type))
                if (name == s)
                {
                    value = Enum.Parse(type, s);
                    return true;
                }
        }
        // The message lists each name with its number, as either form is accepted.
        var names = Enum.GetNames(type);
        var numbered = new string[names.Length];
        for (int i = 0; i < names.Length; i++)
            numbered[i] = $"{names[i]} ({Convert.ToInt32(Enum.Parse(type, names[i]))})";
        return Fail(ctx, path, $"expected one of {string.Join(", ", numbered)}", el);
    }

    /// <summary>
    /// Reports the problem with at most 40 characters of the offending JSON, and returns false so
    /// that callers can return it directly.
    /// </summary>
    static bool Fail(Context ctx, string path, string message, JsonElement el)
    {
        var raw = el.GetRawText();
        if (raw.Length > 40) raw = raw[..40] + "...";
        ctx.Error(path, $"{message}, got {raw}");
        return false;
    }
}
