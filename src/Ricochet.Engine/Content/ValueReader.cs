/*
 * Turns a JSON element into a ValuePlan for the type of the member it is meant for; no member is
 * set here. Read is the entry point: it tests the declared type from the most specific case to the
 * widest and hands over to a helper, and arrays, lists and plain objects come back to Read for
 * each part, so plans nest as the JSON does. A null plan means failure, and problems go to the
 * ReadContext under a path that grows with each key or index. The only state kept between calls is
 * two reflection caches keyed by type.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Ricochet.Engine.Animation;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Content;

/// <summary>
/// Reads one JSON value as the declared type of the member it sets, or reports why it cannot.
/// The declared type decides: numbers, booleans, strings, enums by name, vectors and Euler rotations as arrays,
/// colours as "#rrggbb[aa]" or arrays, layer masks by layer names or numbers, arrays and lists, plain objects by
/// member name, and the reference forms {"ref"}, {"template"}, {"clip"}, {"material"}.
/// </summary>
internal static class ValueReader
{
    /// <summary>
    /// The order is the precedence when an object holds several of these keys: {"clip": "a", "ref":
    /// "b"} counts as a "ref", and ReadReference then rejects "clip" as an unexpected key.
    /// </summary>
    private static readonly string[] ReferenceKeys = ["ref", "template", "clip", "material"];

    // Reflection answers asked once per value otherwise: thousands of times a load.
    private static readonly ConcurrentDictionary<Type, Dictionary<string, object>> EnumValues = new();
    /// <summary>
    /// A null entry records that a type has no such constructor, so the negative answer is looked
    /// up only once too.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, ConstructorInfo?> FourFloatConstructors = new();

    /// <summary>The plan of <paramref name="e"/> for a member of type <paramref name="type"/>; null after reporting a problem.</summary>
    public static ValuePlan? Read(JsonElement e, Type type, string path, ReadContext c)
    {
        // Null unless the type is a Nullable<T>; this decides whether JSON null is acceptable and
        // which type the rest of the method works with.
        Type? nullableOf = Nullable.GetUnderlyingType(type);
        if (e.ValueKind == JsonValueKind.Null)
        {
            // JSON null suits classes, interfaces and Nullable<T>. For a plain int or Vector3 it
            // is an error, since there is no null to store.
            if (nullableOf is not null || !type.IsValueType)
            {
                return ConstantPlan.Null;
            }

            return Wrong(c, path, type, "a value", e);
        }

        // From here int? is treated as int. A boxed T is also how .NET boxes a non-null T?, so one
        // constant serves both.
        Type t = nullableOf ?? type;
        // Tested before any type, so an object with a reference key is read as a reference
        // whatever the member's type; ReadReference then decides whether the two fit. The
        // ValueKind test must come first because TryGetProperty throws on anything but an object.
        if (e.ValueKind == JsonValueKind.Object && ReferenceKey(e) is { } key)
        {
            return ReadReference(e, key, t, path, c);
        }

        if (t == typeof(bool))
        {
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? new ConstantPlan(e.GetBoolean()) : Wrong(c, path, t, "true or false", e);
        }

        if (t == typeof(string))
        {
            return e.ValueKind == JsonValueKind.String ? new ConstantPlan(e.GetString()) : Wrong(c, path, t, "a string", e);
        }

        if (IsNumber(t))
        {
            return ReadNumber(e, t, path, c);
        }

        if (t.IsEnum)
        {
            return ReadEnum(e, t, path, c);
        }

        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Quaternion))
        {
            // A rotation also takes three numbers, because it is written as Euler angles and not
            // as the four parts of a quaternion.
            int n = t == typeof(Vector2) ? 2 : 3;
            // Vectors in this game are places, offsets, sizes and speeds: all bounded by the world.
            if (ReadFloats(e, n, n, path, c, worldBound: t != typeof(Quaternion), out bool reported) is not { } f)
            {
                // ReadFloats has already reported an item out of range. Only a wrong shape still
                // needs its message here, so one mistake doesn't produce two errors.
                return reported ? null : Wrong(c, path, t, t == typeof(Quaternion) ? "an array of 3 Euler angles in degrees" : $"an array of {n} numbers", e);
            }

            object value = t == typeof(Vector2) ? new Vector2(f[0], f[1])
                : t == typeof(Vector3) ? new Vector3(f[0], f[1], f[2])
                : VectorMath.Euler(f[0], f[1], f[2]);
            return new ConstantPlan(value);
        }

        if (t == typeof(LayerMask))
        {
            return ReadLayerMask(e, path, c);
        }

        // Controllers are given as a bare string and looked up in the context, unlike clips and
        // materials, which need an object with a key. The plan holds the controller found, so a
        // misspelt name fails during reading.
        if (t == typeof(AnimatorController))
        {
            if (e.ValueKind != JsonValueKind.String)
            {
                return Wrong(c, path, t, "the name of an animation controller", e);
            }

            string name = e.GetString()!;
            if (c.Controllers.TryGetValue(name, out AnimatorController? controller))
            {
                return new ConstantPlan(controller);
            }

            c.Error(path, $"unknown animation controller '{name}'");
            return null;
        }

        // A value with a reference key has already left through ReadReference, so whatever arrives
        // here is wrong for these types. The test must precede IsPlainObject, or a component with
        // a parameterless constructor could be read as an object of fields. Interfaces stop here
        // too, including collection ones such as IList<T>.
        if (IsReferenceType(t))
        {
            return Wrong(c, path, t, "a reference such as {\"ref\": \"path/to/object\"}", e);
        }

        // Must precede IsPlainObject, which accepts non-abstract structs and would expect these as
        // objects of named fields.
        if (ColourConstructor(t) is { } ctor)
        {
            return ReadFourFloats(e, t, ctor, path, c);
        }

        if (t.IsArray)
        {
            Type element = t.GetElementType()!;
            // A multidimensional array such as int[,] is refused, while int[][] works: it has rank
            // 1, and its element type int[] goes through Read again.
            if (t.GetArrayRank() != 1)
            {
                return Unsupported(c, path, t);
            }

            ValuePlan[]? items = ReadItems(e, t, element, path, c);
            return items is null ? null : new ArrayPlan(element, items);
        }

        // Matches List<T> itself and not classes derived from it.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            ValuePlan[]? items = ReadItems(e, t, t.GetGenericArguments()[0], path, c);
            return items is null ? null : new ListPlan(t, items);
        }

        // Comes last because it is the widest test; a type with its own JSON form has to be caught
        // above.
        if (IsPlainObject(t))
        {
            return ReadPlainObject(e, t, path, c);
        }

        return Unsupported(c, path, t);
    }

    /// <summary>True for the types a path reference can fill: objects, transforms, components and interfaces scripts implement.</summary>
    public static bool IsReferenceType(Type t) =>
        t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t) || t.IsInterface;

    /// <summary>
    /// Returns the first key of ReferenceKeys that is present, whatever its value; ReadReference
    /// checks the value. The element must be a JSON object.
    /// </summary>
    private static string? ReferenceKey(JsonElement e)
    {
        foreach (string key in ReferenceKeys)
        {
            if (e.TryGetProperty(key, out _))
            {
                return key;
            }
        }

        return null;
    }

    /// <summary>
    /// Checks the keys first, then the name, then whether the target type suits that kind of
    /// reference. Assets become constants at once, while templates and paths become plans that
    /// carry the name.
    /// </summary>
    private static ValuePlan? ReadReference(JsonElement e, string key, Type t, string path, ReadContext c)
    {
        string? componentName = null;
        // Any extra key fails the reference, so a typing error isn't silently ignored. "component"
        // passes only beside "ref" and only as a string; beside "template", or with a number as
        // its value, it is reported like any other stray key.
        foreach (JsonProperty p in e.EnumerateObject())
        {
            if (p.Name == key)
            {
                continue;
            }

            if (p.Name == "component" && key == "ref" && p.Value.ValueKind == JsonValueKind.String)
            {
                componentName = p.Value.GetString();
                continue;
            }

            c.Error(JsonPaths.Key(path, p.Name), $"unexpected key '{p.Name}' in a {{\"{key}\": ...}} reference");
            return null;
        }

        JsonElement nameElement = e.GetProperty(key);
        string keyPath = JsonPaths.Key(path, key);
        // An empty string is refused along with non-strings, so the name is never empty below.
        if (nameElement.ValueKind != JsonValueKind.String || nameElement.GetString() is not { Length: > 0 } name)
        {
            c.Error(keyPath, $"expected a name or path string after \"{key}\"");
            return null;
        }

        switch (key)
        {
            case "clip":
            case "material":
            {
                object? asset = key == "clip" ? c.Assets.ResolveClip(name) : c.Assets.ResolveMaterial(name);
                if (asset is null)
                {
                    c.Error(keyPath, $"unresolved {key} '{name}'");
                    return null;
                }

                // The asset's runtime type is compared with the member's type, so a material named
                // for a clip field is reported here and not when the value is assigned.
                if (!t.IsInstanceOfType(asset))
                {
                    c.Error(keyPath, $"{key} '{name}' is a {TypeNames.Of(asset.GetType())}, which does not fit {TypeNames.Of(t)}");
                    return null;
                }

                return new ConstantPlan(asset);
            }

            case "template":
            {
                // A member typed plain object is let through as well; it receives the template's
                // game object.
                if (!IsReferenceType(t) && t != typeof(object))
                {
                    c.Error(keyPath, $"a template reference fills object, transform and component fields, not {TypeNames.Of(t)}");
                    return null;
                }

                if (!c.Templates.ContainsKey(name))
                {
                    c.Error(keyPath, $"unknown template '{name}'");
                    return null;
                }

                // KindOf would class typeof(object) as a component, so that case is settled before
                // calling it.
                RefKind kind = t == typeof(object) ? RefKind.GameObject : KindOf(t);
                // Notes the use in the context along with the component type the field needs, or
                // null when a game object or transform is wanted.
                c.TemplateUses.Add(new TemplateUse(c.File, keyPath, name, kind == RefKind.Component ? t : null));
                return new TemplateRefPlan(name, kind, t);
            }

            // Only "ref" arrives here, as the other three keys have their own cases. The path
            // itself isn't resolved: the plan takes it along with keyPath, the place in the
            // content where it was written.
            default:
            {
                if (t == typeof(object))
                {
                    // An untyped target (a control's call target): the object, or the component named.
                    if (componentName is null)
                    {
                        return new PathRefPlan(name, RefKind.GameObject, typeof(GameObject), keyPath);
                    }

                    if (!c.Registry.TryFind(componentName, out Type any, out string anyProblem))
                    {
                        c.Error(JsonPaths.Key(path, "component"), anyProblem);
                        return null;
                    }

                    return new PathRefPlan(name, RefKind.Component, any, keyPath);
                }

                if (!IsReferenceType(t))
                {
                    c.Error(keyPath, $"a path reference fills object, transform and component fields, not {TypeNames.Of(t)}");
                    return null;
                }

                Type wanted = t;
                if (componentName is not null)
                {
                    // These two types already say exactly what is wanted, so a component name
                    // could only contradict them.
                    if (t == typeof(GameObject) || t == typeof(Transform))
                    {
                        c.Error(JsonPaths.Key(path, "component"), $"a {TypeNames.Of(t)} field takes no \"component\"");
                        return null;
                    }

                    if (!c.Registry.TryFind(componentName, out Type named, out string problem))
                    {
                        c.Error(JsonPaths.Key(path, "component"), problem);
                        return null;
                    }

                    // The named component must be assignable to the field: for a field typed as an
                    // interface, it has to implement that interface.
                    if (!t.IsAssignableFrom(named))
                    {
                        c.Error(JsonPaths.Key(path, "component"), $"{named.Name} does not fit a {TypeNames.Of(t)} field");
                        return null;
                    }

                    // Narrows the search from the declared type to the named one, so a field with
                    // a broad type can pick out a particular component.
                    wanted = named;
                }

                return new PathRefPlan(name, KindOf(t), wanted, keyPath);
            }
        }
    }

    /// <summary>
    /// Expects a type that passed IsReferenceType. Everything but the two exact matches is a
    /// component, interfaces included.
    /// </summary>
    private static RefKind KindOf(Type t) =>
        t == typeof(GameObject) ? RefKind.GameObject : t == typeof(Transform) ? RefKind.Transform : RefKind.Component;

    private static bool IsNumber(Type t) =>
        t == typeof(float) || t == typeof(double) || t == typeof(int) || t == typeof(long) || t == typeof(short)
        || t == typeof(byte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte) || t == typeof(decimal);

    /// <summary>
    /// Gives a constant boxed in exactly the type asked for. Floats, doubles and decimals have
    /// their own branches; whole-number types share the path through long below.
    /// </summary>
    private static ValuePlan? ReadNumber(JsonElement e, Type t, string path, ReadContext c)
    {
        if (e.ValueKind != JsonValueKind.Number)
        {
            return Wrong(c, path, t, "a number", e);
        }

        if (t == typeof(float))
        {
            // Read as a double so the range is checked before narrowing: 1e39 is a valid double,
            // but cast to float it would become infinity. CheckFloat reports the problem itself.
            return e.TryGetDouble(out double d) && CheckFloat(e, d, path, c, worldBound: false) ? new ConstantPlan((float)d) : null;
        }

        if (t == typeof(double))
        {
            return e.TryGetDouble(out double d) && double.IsFinite(d) ? new ConstantPlan(d) : OutOfRange(c, path, t, e);
        }

        if (t == typeof(decimal))
        {
            return e.TryGetDecimal(out decimal m) ? new ConstantPlan(m) : OutOfRange(c, path, t, e);
        }

        // Values that don't fit a long split three ways. 2.5 has a fraction and gets the "whole
        // number" message; 9223372036854775808, one past the largest long, is accepted for a
        // ulong; for other types it is out of range. The 9e18 bound keeps the fraction test to
        // magnitudes within a long's range.
        if (!e.TryGetInt64(out long n))
        {
            if (e.TryGetDouble(out double d) && Math.Abs(d) < 9e18 && d != Math.Floor(d))
            {
                return Wrong(c, path, t, "a whole number", e);
            }

            return t == typeof(ulong) && e.TryGetUInt64(out ulong u) ? new ConstantPlan(u) : OutOfRange(c, path, t, e);
        }

        try
        {
            // ChangeType does the range check for the narrower types by throwing: 200 becomes a
            // byte, while 300 or -1 overflows and is reported below.
            return new ConstantPlan(Convert.ChangeType(n, t, CultureInfo.InvariantCulture));
        }
        catch (OverflowException)
        {
            return OutOfRange(c, path, t, e);
        }
    }

    /// <summary>
    /// A single name works for any enum. An array of names is accepted only when the enum carries
    /// the Flags attribute, and reading stops at the first bad item.
    /// </summary>
    private static ValuePlan? ReadEnum(JsonElement e, Type t, string path, ReadContext c)
    {
        bool flags = t.IsDefined(typeof(FlagsAttribute), false);
        if (e.ValueKind == JsonValueKind.String)
        {
            return EnumName(e.GetString()!, t, path, c) is { } v ? new ConstantPlan(v) : null;
        }

        if (flags && e.ValueKind == JsonValueKind.Array)
        {
            long bits = 0;
            int i = 0;
            foreach (JsonElement item in e.EnumerateArray())
            {
                string itemPath = JsonPaths.Index(path, i++);
                if (item.ValueKind != JsonValueKind.String)
                {
                    return Wrong(c, itemPath, t, "a name", item);
                }

                if (EnumName(item.GetString()!, t, itemPath, c) is not { } v)
                {
                    return null;
                }

                // Names combine by bitwise or: members worth 1 and 4 give 5. An empty array leaves
                // 0.
                bits |= Convert.ToInt64(v, CultureInfo.InvariantCulture);
            }

            return new ConstantPlan(Enum.ToObject(t, bits));
        }

        return Wrong(c, path, t, flags ? "a name or an array of names" : "a name", e);
    }

    /// <summary>
    /// Looks the name up among the enum's declared fields, case-sensitively. Unlike Enum.Parse it
    /// takes neither digits in a string nor a comma-separated list.
    /// </summary>
    private static object? EnumName(string name, Type t, string path, ReadContext c)
    {
        if (EnumValues.GetOrAdd(t, static type => type.GetFields(BindingFlags.Public | BindingFlags.Static).ToDictionary(f => f.Name, f => f.GetValue(null)!, StringComparer.Ordinal))
            .TryGetValue(name, out object? value))
        {
            return value;
        }

        c.Error(path, $"unknown {t.Name} '{name}' (one of: {string.Join(", ", Enum.GetNames(t))})");
        return null;
    }

    private static ValuePlan? ReadLayerMask(JsonElement e, string path, ReadContext c)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            // The range covers both ways of writing 32 bits, signed and unsigned. 4294967295 and
            // -1 therefore give the same mask with every bit set, which is why the cast must be
            // unchecked.
            if (e.TryGetInt64(out long raw) && raw is >= int.MinValue and <= uint.MaxValue)
            {
                return new ConstantPlan(new LayerMask(unchecked((int)raw)));
            }

            return OutOfRange(c, path, typeof(LayerMask), e);
        }

        if (e.ValueKind != JsonValueKind.Array)
        {
            return Wrong(c, path, typeof(LayerMask), "an array of layer names or numbers, or a mask number", e);
        }

        int bits = 0;
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            string itemPath = JsonPaths.Index(path, i++);
            if (ReadLayer(item, itemPath, c) is not int layer)
            {
                return null;
            }

            // Each layer number is a bit position: layers 3 and 5 give 8 | 32 = 40. Naming a layer
            // twice changes nothing, and an empty array gives an empty mask.
            bits |= 1 << layer;
        }

        return new ConstantPlan(new LayerMask(bits));
    }

    /// <summary>A layer by name (from the project) or number 0 to 31; null after reporting a problem.</summary>
    public static int? ReadLayer(JsonElement e, string path, ReadContext c) => ReadLayer(e, path, c.Project, c.Errors, c.File);

    /// <summary>
    /// Takes the project, error list and file separately, so it can be called without a
    /// ReadContext.
    /// </summary>
    public static int? ReadLayer(JsonElement e, string path, ProjectSettings project, ContentErrors errors, string file)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            string name = e.GetString()!;
            int layer = project.LayerOf(name);
            // A negative result from LayerOf marks a name the project doesn't have.
            if (layer < 0)
            {
                errors.Add(file, path, $"unknown layer '{name}'");
                return null;
            }

            return layer;
        }

        // A number that isn't an int, such as 2.5, skips this block and gets the general message
        // at the end; only a real int outside 0 to 31 gets the range message.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n))
        {
            if (n is >= 0 and <= 31)
            {
                return n;
            }

            errors.Add(file, path, $"layer {n} is out of range (0 to 31)");
            return null;
        }

        errors.Add(file, path, $"expected a layer name or number, found {Describe(e)}");
        return null;
    }

    /// <summary>
    /// Finds a public constructor taking four floats, or null. Despite the name it accepts any such
    /// struct; IsColourNamed decides later whether colour notation applies. Primitives and enums
    /// are turned away before the cache is touched.
    /// </summary>
    private static ConstructorInfo? ColourConstructor(Type t)
    {
        if (!t.IsValueType || t.IsPrimitive || t.IsEnum)
        {
            return null;
        }

        return FourFloatConstructors.GetOrAdd(t, static type => type.GetConstructor([typeof(float), typeof(float), typeof(float), typeof(float)]));
    }

    /// <summary>
    /// Matches on part of the type's name, so both "Color" and "Colour" spellings count, as does
    /// Vector4. Renaming a colour type so that it loses "Colo" would stop its hex strings and
    /// three-number arrays from loading.
    /// </summary>
    private static bool IsColourNamed(Type t) => t == typeof(Vector4) || t.Name.Contains("Colo", StringComparison.Ordinal);

    /// <summary>
    /// A colour may be a hex string or 3 to 4 numbers; any other four-float struct needs exactly 4
    /// numbers. Components are held only to the range of a float, so colour values above 1 are
    /// accepted.
    /// </summary>
    private static ValuePlan? ReadFourFloats(JsonElement e, Type t, ConstructorInfo ctor, string path, ReadContext c)
    {
        bool colour = IsColourNamed(t);
        float[] f;
        if (colour && e.ValueKind == JsonValueKind.String)
        {
            if (!TryHexColour(e.GetString()!, out f))
            {
                c.Error(path, $"colour '{e.GetString()}' is not of the form #rrggbb or #rrggbbaa");
                return null;
            }
        }
        else if (ReadFloats(e, colour ? 3 : 4, 4, path, c, worldBound: false, out bool reported) is { } read)
        {
            f = read;
        }
        else
        {
            return reported ? null : Wrong(c, path, t, colour ? "\"#rrggbb[aa]\" or an array [r, g, b, a]" : "an array of 4 numbers", e);
        }

        // Only a colour can have three items here, and it becomes opaque.
        if (f.Length == 3)
        {
            f = [f[0], f[1], f[2], 1f];
        }

        return new ConstantPlan(ctor.Invoke([f[0], f[1], f[2], f[3]]));
    }

    /// <summary>
    /// Each pair of digits becomes a fraction of 255: "#ff8000" has length 7, so three pairs are
    /// read, giving 1, about 0.502 and 0, with alpha left at 1. Length 9 adds a fourth pair that
    /// replaces the alpha. On failure rgba is an empty array.
    /// </summary>
    private static bool TryHexColour(string s, out float[] rgba)
    {
        rgba = [];
        if (s.Length is not (7 or 9) || s[0] != '#')
        {
            return false;
        }

        var values = new float[4];
        values[3] = 1f;
        for (int i = 0; i < (s.Length - 1) / 2; i++)
        {
            if (!byte.TryParse(s.AsSpan(1 + 2 * i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out byte b))
            {
                return false;
            }

            values[i] = b / 255f;
        }

        rgba = values;
        return true;
    }

    /// <summary>
    /// An array of <paramref name="min"/> to <paramref name="max"/> numbers as floats, each checked as
    /// <see cref="CheckFloat"/> does. Null with <paramref name="reported"/> false when the shape is wrong (the caller
    /// says what it expected); null with it true after reporting an item out of range.
    /// </summary>
    public static float[]? ReadFloats(JsonElement e, int min, int max, string path, ReadContext c, bool worldBound, out bool reported)
    {
        reported = false;
        if (e.ValueKind != JsonValueKind.Array)
        {
            return null;
        }

        int n = e.GetArrayLength();
        if (n < min || n > max)
        {
            return null;
        }

        var values = new float[n];
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
            {
                // A non-number counts as a wrong shape, so reported stays false and the caller
                // describes the whole array it expected.
                return null;
            }

            // The item's path is written out only for a message: a load reads tens of thousands of these.
            if (!item.TryGetDouble(out double d))
            {
                OutOfRange(c, JsonPaths.Index(path, i), typeof(float), item);
                reported = true;
                return null;
            }

            // Fits is the quiet test that nearly every number should pass. CheckFloat runs only
            // after it fails, to write the message, and the item's path string is built only then.
            if (!Fits(d, c.Project, worldBound) && !CheckFloat(item, d, JsonPaths.Index(path, i), c, worldBound))
            {
                reported = true;
                return null;
            }

            values[i++] = (float)d;
        }

        return values;
    }

    /// <summary>
    /// True when <paramref name="d"/> (read from <paramref name="e"/>) fits a float; with <paramref name="worldBound"/>
    /// (places and sizes) it must also lie within the project's world limit. Reports and returns false otherwise.
    /// </summary>
    public static bool CheckFloat(JsonElement e, double d, string path, ReadContext c, bool worldBound)
    {
        if (Fits(d, c.Project, worldBound))
        {
            return true;
        }

        // Comes before the world check, so 1e300 is reported as too large for a float and not as
        // beyond the world. Writing it as a negated comparison makes NaN fail too.
        if (!(Math.Abs(d) <= float.MaxValue))
        {
            OutOfRange(c, path, typeof(float), e);
            return false;
        }

        if (worldBound && Math.Abs(d) > c.Project.WorldLimit)
        {
            c.Error(path, BeyondWorld(e.GetRawText(), c.Project));
            return false;
        }

        return true;
    }

    /// <summary>
    /// Both signs are held to the same limit, and the limit itself is allowed.
    /// </summary>
    private static bool Fits(double d, ProjectSettings project, bool worldBound) =>
        Math.Abs(d) <= (worldBound ? project.WorldLimit : float.MaxValue);

    /// <summary>The message for a place or size past the world limit.</summary>
    public static string BeyondWorld(string what, ProjectSettings project) =>
        $"{what} is beyond the world limit of {project.WorldLimit.ToString(CultureInfo.InvariantCulture)} (worldLimit in project.json)";

    /// <summary>
    /// Reads every item even after one fails, so a single load reports all the bad ones; ReadFloats
    /// and the enum and layer arrays stop at the first.
    /// </summary>
    private static ValuePlan[]? ReadItems(JsonElement e, Type t, Type element, string path, ReadContext c)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            Wrong(c, path, t, "an array", e);
            return null;
        }

        var items = new ValuePlan[e.GetArrayLength()];
        bool ok = true;
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            ValuePlan? plan = Read(item, element, JsonPaths.Index(path, i), c);
            ok &= plan is not null;
            // A failed item gets the null constant only to fill its slot; ok is already false, so
            // the whole array is dropped.
            items[i++] = plan ?? ConstantPlan.Null;
        }

        return ok ? items : null;
    }

    /// <summary>
    /// Structs qualify without a declared constructor, since they always have a default value.
    /// Classes need a parameterless constructor, which may be private.
    /// </summary>
    private static bool IsPlainObject(Type t) =>
        !t.IsAbstract && !t.IsInterface && !typeof(Delegate).IsAssignableFrom(t) && !t.IsPointer
        && (t.IsValueType || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null);

    /// <summary>
    /// Plans only the members written in the JSON, in their written order; an empty object gives a
    /// plan with no members. As in ReadItems, reading goes on after a bad member so that all
    /// problems surface together, and one failure drops the whole object.
    /// </summary>
    private static ValuePlan? ReadPlainObject(JsonElement e, Type t, string path, ReadContext c)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            return Wrong(c, path, t, "an object of its fields", e);
        }

        var members = new List<(MemberBinding, ValuePlan)>();
        bool ok = true;
        foreach (JsonProperty p in e.EnumerateObject())
        {
            string memberPath = JsonPaths.Key(path, p.Name);
            MemberBinding? member = MemberBinding.Find(t, p.Name);
            if (member is null)
            {
                c.Error(memberPath, UnknownMember(t, p.Name));
                ok = false;
                continue;
            }

            // The member's own declared type drives the nested read, which is how objects inside
            // objects, lists and references are handled at any depth.
            ValuePlan? plan = Read(p.Value, member.ValueType, memberPath, c);
            if (plan is null)
            {
                ok = false;
                continue;
            }

            members.Add((member, plan));
        }

        return ok ? new ObjectPlan(t, [.. members]) : null;
    }

    /// <summary>The message for a member name a type does not have.</summary>
    public static string UnknownMember(Type t, string name) => $"unknown field '{name}' on {t.Name}";

    /// <summary>
    /// Like OutOfRange and Unsupported, reports and then returns null, typed as a plan so that
    /// callers can report and fail in one return expression.
    /// </summary>
    private static ValuePlan? Wrong(ReadContext c, string path, Type t, string expected, JsonElement found)
    {
        c.Error(path, $"wrong value type for {TypeNames.Of(t)}: expected {expected}, found {Describe(found)}");
        return null;
    }

    private static ValuePlan? OutOfRange(ReadContext c, string path, Type t, JsonElement found)
    {
        c.Error(path, $"{found.GetRawText()} is out of range for {TypeNames.Of(t)}");
        return null;
    }

    private static ValuePlan? Unsupported(ReadContext c, string path, Type t)
    {
        c.Error(path, $"a {TypeNames.Of(t)} cannot be set from content");
        return null;
    }

    /// <summary>The kind and a short excerpt of a JSON value, for messages.</summary>
    public static string Describe(JsonElement e)
    {
        string raw = e.GetRawText();
        if (raw.Length > 40)
        {
            // 37 characters plus the three dots keep the excerpt at 40, so a large array or object
            // can't swamp the message.
            raw = raw[..37] + "...";
        }

        string kind = e.ValueKind switch
        {
            JsonValueKind.String => "a string",
            JsonValueKind.Number => "a number",
            JsonValueKind.True or JsonValueKind.False => "a boolean",
            JsonValueKind.Array => "an array",
            JsonValueKind.Object => "an object",
            _ => "null",
        };
        // For null the kind already says everything; adding the raw text would read "null null".
        return e.ValueKind == JsonValueKind.Null ? kind : $"{kind} {raw}";
    }
}
