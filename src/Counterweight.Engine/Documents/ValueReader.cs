/*
 * Converts parsed JSON into typed .NET values by testing the target type in a fixed order. Read is
 * the entry point: it settles references and null first, then hands the element to a reader for
 * its type. Arrays, lists and plain objects call Read again for their contents, extending the
 * field text on the way down, so an error deep inside names a place such as "waves[2].delay". No
 * state is kept between calls; references go to the resolver that the caller passes in. The first
 * misfit ends the whole read with an exception, so a partly filled array, list or object is not
 * returned.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Counterweight.Engine;

/// <summary>Resolves {"ref"}, {"path"} and {"asset"} values for a field of the given class.</summary>
internal interface IReferenceResolver
{
    /// <summary>
    /// Called only for reference-type fields, with kind being "ref", "path" or "asset". Read
    /// returns the result as it comes, so an implementation must itself make sure that it fits
    /// fieldType.
    /// </summary>
    object? Resolve(string kind, string key, Type fieldType, string field);
}

/// <summary>Turns document values into field values of a given class; a value that does not fit throws a <see cref="ValueError"/>.</summary>
internal static class ValueReader
{
    public static object? Read(JsonElement e, Type t, string field, IReferenceResolver refs)
    {
        // Must come before the type tests: a reference is itself a JSON object and would otherwise
        // be read as a plain object's fields.
        if (TryReference(e, out var kind, out var key))
        {
            // The type has not been unwrapped yet, so a nullable such as int? is refused here as
            // well.
            if (t.IsValueType) throw new ValueError(field, $"{{\"{kind}\"}} cannot fill a {Describe(t)}");
            return refs.Resolve(kind, key, t, field);
        }
        var nullable = Nullable.GetUnderlyingType(t);
        if (e.ValueKind == JsonValueKind.Null)
        {
            // Null is accepted for classes and nullable values only; an int field given null fails
            // here instead of silently becoming 0.
            if (t.IsValueType && nullable == null) throw new ValueError(field, $"null is not a {Describe(t)}");
            return null;
        }
        // From here on an int? is read just like an int, since boxing a nullable that has a value
        // gives the plain value.
        if (nullable != null) t = nullable;

        if (t == typeof(string)) return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Expect(field, "a string", e);
        if (t == typeof(bool))
            return e.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Expect(field, "true or false", e) };
        // Enums are tested before numbers so that names are accepted; IsPrimitive is false for an
        // enum type.
        if (t.IsEnum) return ReadEnum(e, t, field);
        if (t.IsPrimitive || t == typeof(decimal)) return ReadNumber(e, t, field);
        if (t == typeof(Vector2)) { var v = Floats(e, field, 2, 2); return new Vector2(v[0], v[1]); }
        if (t == typeof(Vector3)) { var v = Floats(e, field, 3, 3); return new Vector3(v[0], v[1], v[2]); }
        if (t == typeof(Vector4)) { var v = Floats(e, field, 4, 4); return new Vector4(v[0], v[1], v[2], v[3]); }
        // A rotation is written as three Euler angles, not as four quaternion components.
        if (t == typeof(Quaternion)) { var v = Floats(e, field, 3, 3); return Euler.ToQuaternion(v[0], v[1], v[2]); }
        if (t == typeof(Color)) return ReadColor(e, field);
        if (t.IsArray) return ReadArray(e, t.GetElementType()!, field, refs);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(e, t, field, refs);
        // Stops these types before the plain-object step, which would try to construct them.
        // Interfaces such as IList<T> end here too, as only List<T> itself matches the list test.
        if (typeof(EngineObject).IsAssignableFrom(t) || t == typeof(object) || t.IsAbstract || t.IsInterface)
            throw new ValueError(field, $"a {Describe(t)} is given as {{\"ref\": id}}, {{\"path\": \"A/B\"}} or {{\"asset\": \"Path\"}}");
        if (e.ValueKind == JsonValueKind.Object) return ReadPlain(e, t, field, refs);
        // A class that reaches this point was given neither an object nor a reference, so the
        // message points to the asset form; only structs fall through to the last throw.
        if (IsAsset(t)) throw new ValueError(field, $"a {Describe(t)} is given as {{\"asset\": \"Path\"}}");
        throw Expect(field, $"a {Describe(t)}", e);
    }

    /// <summary>A value that is exactly one of {"ref": ..}, {"path": ..} or {"asset": ..}.</summary>
    private static bool TryReference(JsonElement e, out string kind, out string key)
    {
        kind = key = "";
        if (e.ValueKind != JsonValueKind.Object) return false;
        int n = 0;
        foreach (var p in e.EnumerateObject())
        {
            // Entries of any name are counted, so {"ref": "a", "x": 1} gives 2 and is read as a
            // plain object. The reverse also holds: an object whose single entry is a string
            // called "path" is always taken as a reference.
            n++;
            if (p.Name is "ref" or "path" or "asset" && p.Value.ValueKind == JsonValueKind.String)
            {
                kind = p.Name;
                key = p.Value.GetString()!;
            }
        }
        return n == 1 && kind.Length > 0;
    }

    private static bool IsAsset(Type t) => t.IsClass && t != typeof(string);

    private static bool IsEnumName(Type t, string s)
    {
        // Splitting on commas admits combined names: "A, B" passes when both are names of the
        // enum, and Enum.TryParse then joins their bits. Case must match, and an empty part fails
        // the whole text.
        var names = Enum.GetNames(t);
        foreach (var part in s.Split(',', StringSplitOptions.TrimEntries))
            if (Array.IndexOf(names, part) < 0) return false;
        return true;
    }

    private static object ReadEnum(JsonElement e, Type t, string field)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            // Names only: Enum.TryParse would also take "2" or "7, 9", which a document must not smuggle in as text.
            if (IsEnumName(t, s) && Enum.TryParse(t, s, ignoreCase: false, out var v)) return v!;
            throw new ValueError(field, $"'{s}' is not a {t.Name} (one of {string.Join(", ", Enum.GetNames(t))})");
        }
        // A number is taken by its underlying value, with no check that a name exists for it.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long n)) return Enum.ToObject(t, n);
        throw Expect(field, $"a {t.Name} name", e);
    }

    private static object ReadNumber(JsonElement e, Type t, string field)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Expect(field, $"a number ({t.Name})", e);
        try
        {
            if (t == typeof(float)) return (float)Finite(e, field, true);
            if (t == typeof(double)) return Finite(e, field, false);
            if (t == typeof(decimal)) return e.GetDecimal();
            // Whole numbers must be written without fraction or exponent: 3 is read, while 3.0 and
            // 3e0 are refused.
            if (!e.TryGetInt64(out long n)) throw new ValueError(field, $"{e.GetRawText()} is not a whole number ({t.Name})");
            // The conversion checks the range of the target: 300 for a byte overflows and is
            // reported as out of range. Primitives that cannot be converted from a long, such as
            // IntPtr, end in the InvalidCastException branch.
            return Convert.ChangeType(n, t, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (OverflowException) { throw new ValueError(field, $"{e.GetRawText()} is out of range for {t.Name}"); }
        catch (InvalidCastException) { throw new ValueError(field, $"a {t.Name} cannot be read from a document"); }
    }

    /// <summary>
    /// The largest magnitude of a number with a fraction in any document. The largest shipped is 1600 (the
    /// meadow's scale); a position or size of 9.2e18 or 1e23 builds, and then every physics step's sweep of
    /// that body comes out NaN. Fields that need a narrower range say so with a <see cref="System.ComponentModel.DataAnnotations.RangeAttribute"/>.
    /// </summary>
    public const double MaxMagnitude = 100_000;

    // A number too large for its type reads as infinity, which would reach the physics as a position or a
    // mass; such a value is an error of the document, as is a finite one beyond any use.
    private static double Finite(JsonElement e, string field, bool single)
    {
        double d = e.GetDouble();
        // The float test is separate because 1e39 is finite as a double but infinite once
        // narrowed.
        if (!double.IsFinite(d) || (single && !float.IsFinite((float)d)))
            throw new ValueError(field, $"{e.GetRawText()} is not a finite number{(single ? " (Single)" : "")}");
        // The limit itself is allowed: 100000 passes and 100000.5 does not.
        if (Math.Abs(d) > MaxMagnitude)
            throw new ValueError(field, $"{e.GetRawText()} is beyond what a document may hold (-{MaxMagnitude} to {MaxMagnitude})");
        return single ? (float)d : d;
    }

    private static float[] Floats(JsonElement e, string field, int min, int max)
    {
        string want = min == max ? $"{min} numbers" : $"{min} to {max} numbers";
        if (e.ValueKind != JsonValueKind.Array) throw Expect(field, $"an array of {want}", e);
        int len = e.GetArrayLength();
        // The length is checked before any element is read, so callers can index up to min - 1
        // without a test of their own.
        if (len < min || len > max) throw new ValueError(field, $"expected an array of {want}, got {len}");
        var v = new float[len];
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) throw new ValueError(field, $"expected an array of {want}, got {e.GetRawText()}");
            v[i++] = (float)Finite(x, field, true);
        }
        return v;
    }

    private static Color ReadColor(JsonElement e, string field)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            if (Color.TryParseHex(e.GetString(), out var c)) return c;
            throw new ValueError(field, $"'{e.GetString()}' is not a colour (#RRGGBB or #RRGGBBAA)");
        }
        // Checked here although Floats checks it too, so that the message also mentions the hex
        // form.
        if (e.ValueKind != JsonValueKind.Array) throw Expect(field, "a colour (\"#RRGGBB\" or [r, g, b, a])", e);
        var v = Floats(e, field, 3, 4);
        // Three components give an opaque colour, with alpha 1. Components are held only to the
        // general magnitude limit, not to 0 to 1.
        return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    private static Array ReadArray(JsonElement e, Type element, string field, IReferenceResolver refs)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Expect(field, "an array", e);
        var arr = Array.CreateInstance(element, e.GetArrayLength());
        int i = 0;
        // The index goes into the field text, so a bad third element of "points" is reported as
        // "points[2]".
        foreach (var x in e.EnumerateArray()) { arr.SetValue(Read(x, element, $"{field}[{i}]", refs), i); i++; }
        return arr;
    }

    private static IList ReadList(JsonElement e, Type t, string field, IReferenceResolver refs)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Expect(field, "an array", e);
        var element = t.GetGenericArguments()[0];
        // Built through the non-generic IList because the element type is known only at run time.
        var list = (IList)Activator.CreateInstance(t)!;
        int i = 0;
        foreach (var x in e.EnumerateArray()) { list.Add(Read(x, element, $"{field}[{i}]", refs)); i++; }
        return list;
    }

    private static object ReadPlain(JsonElement e, Type t, string field, IReferenceResolver refs)
    {
        object target;
        // Private constructors count as well. The constructor runs before any field is set, so a
        // field missing from the document keeps the value it was given there. A struct is held
        // boxed in target, and each Set works on that same box.
        try { target = Activator.CreateInstance(t, nonPublic: true)!; }
        catch (Exception x) when (x is MissingMethodException or TargetInvocationException or MemberAccessException)
        {
            throw new ValueError(field, $"a {Describe(t)} cannot be made from a document (no constructor without arguments)");
        }
        foreach (var p in e.EnumerateObject())
        {
            string sub = $"{field}.{p.Name}";
            // An unknown name is an error, not skipped, so a misspelt field cannot pass unnoticed.
            var m = DataMember.Find(t, p.Name) ?? throw new ValueError(sub, $"{Describe(t)} has no field '{p.Name}'");
            // Kept outside the try below, because errors from Read already carry the full path,
            // which may be deeper than sub.
            var value = Read(p.Value, m.Type, sub, refs);
            try { m.Set(target, value); }
            catch (ValueError v) { throw new ValueError(sub, v.Message); }
        }
        return target;
    }

    private static ValueError Expect(string field, string what, JsonElement got) =>
        new(field, $"expected {what}, got {Shorten(got.GetRawText())}");

    /// <summary>
    /// The result is at most 40 characters: a text of 41 is cut to 37 plus three dots.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";

    /// <summary>
    /// Drops the arity mark from generic names and describes the arguments recursively, so a list
    /// of ints reads as List&lt;Int32&gt;.
    /// </summary>
    public static string Describe(Type t) => t.IsGenericType
        ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(Describe))}>"
        : t.Name;
}
