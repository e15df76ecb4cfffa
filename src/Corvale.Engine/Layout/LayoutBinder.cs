/*
 * Builds up, one chained call at a time, the table of fields through which a layout sets a
 * component's values and a writer reads them back. Each typed method pairs the caller's getter and
 * setter with a JSON parser and formatter and adds the pair to the one LayoutComponentType the
 * binder wraps; no component is touched at that point. The parsers run later, when LayoutLoader
 * hands a field its JSON, and they refuse a value of the wrong form by throwing, which the loader
 * turns into a warning and a skipped field. The static readers at the end hold no state, so
 * LayoutLoader also reads transforms through ReadVector3.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Corvale.Engine.Anim;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Engine.Ui;

namespace Corvale.Engine.Layout;

/// <summary>Declares the fields of one registered component type, one typed call per field.</summary>
public sealed class LayoutBinder<T>(LayoutComponentType type) where T : Component
{
    public LayoutComponentType Type { get; } = type;

    /// <summary>
    /// The general form behind the typed methods, for values they do not cover. LayoutField.Read
    /// calls parse before set, so a parser that throws leaves the component with the value it had.
    /// Declaring a name again replaces the earlier field (see LayoutComponentType.Add).
    /// </summary>
    public LayoutBinder<T> Field<TValue>(string name, Func<T, TValue> get, Action<T, TValue> set,
        Func<JsonElement, LayoutReadContext, TValue> parse, Func<TValue, LayoutWriteContext, JsonNode?> format)
    {
        Type.Add(new LayoutField<T, TValue>(name, get, set, parse, format));
        return this;
    }

    public LayoutBinder<T> Bool(string name, Func<T, bool> get, Action<T, bool> set) =>
        Field(name, get, set, static (e, _) => e.GetBoolean(), static (v, _) => JsonValue.Create(v));

    /// <summary>
    /// GetInt32 refuses a fraction or a number beyond 32 bits instead of rounding it, so 3.5 leaves
    /// the property unchanged.
    /// </summary>
    public LayoutBinder<T> Int(string name, Func<T, int> get, Action<T, int> set) =>
        Field(name, get, set, static (e, _) => e.GetInt32(), static (v, _) => JsonValue.Create(v));

    /// <summary>
    /// A number too large for a float, such as 1e39, can come out of GetSingle as infinity without
    /// an exception; Finite turns that into a refusal.
    /// </summary>
    public LayoutBinder<T> Float(string name, Func<T, float> get, Action<T, float> set) =>
        Field(name, get, set, static (e, _) => Finite(e.GetSingle()), static (v, _) => JsonValue.Create(v));

    /// <summary>
    /// Null becomes "" in both directions, so the setter never receives null and a null property is
    /// saved as an empty text. A number or an object still throws in GetString.
    /// </summary>
    public LayoutBinder<T> String(string name, Func<T, string?> get, Action<T, string> set) =>
        Field(name, get, (c, v) => set(c, v ?? ""),
            static (e, _) => e.ValueKind == JsonValueKind.Null ? "" : e.GetString() ?? "",
            static (v, _) => JsonValue.Create(v ?? ""));

    /// <summary>
    /// Saved by member name, so reordering the enum keeps saved layouts valid while renaming a
    /// member does not.
    /// </summary>
    public LayoutBinder<T> Enum<TEnum>(string name, Func<T, TEnum> get, Action<T, TEnum> set) where TEnum : struct, System.Enum =>
        Field(name, get, set, static (e, _) => ParseEnum<TEnum>(e), static (v, _) => JsonValue.Create(v.ToString()));

    public LayoutBinder<T> Vector2(string name, Func<T, Vector2> get, Action<T, Vector2> set) =>
        Field(name, get, set, static (e, _) => ReadVector2(e), static (v, _) => new JsonArray(v.X, v.Y));

    public LayoutBinder<T> Vector3(string name, Func<T, Vector3> get, Action<T, Vector3> set) =>
        Field(name, get, set, static (e, _) => ReadVector3(e), static (v, _) => new JsonArray(v.X, v.Y, v.Z));

    /// <summary>
    /// Written as eight-bit hex whichever form was read, so a channel given as 0.3 comes back as
    /// the nearest step of 1/255.
    /// </summary>
    public LayoutBinder<T> Color(string name, Func<T, Color> get, Action<T, Color> set) =>
        Field(name, get, set, static (e, _) => ReadColor(e), static (v, _) => JsonValue.Create(FormatColor(v)));

    public LayoutBinder<T> Rect(string name, Func<T, RectF> get, Action<T, RectF> set) =>
        Field(name, get, set, static (e, _) =>
        {
            // The order is x, y, width, height, the same as the writer's below; change both
            // together.
            var a = Floats(e, 4);
            return new RectF(a[0], a[1], a[2], a[3]);
        }, static (v, _) => new JsonArray(v.X, v.Y, v.Width, v.Height));

    /// <summary>
    /// A reference to a node (SceneObject, Transform) or a component of the same layout; a
    /// <paramref name="required"/> one is a link every layout naming the component must fill.
    /// </summary>
    public LayoutBinder<T> Ref<TRef>(string name, Func<T, TRef?> get, Action<T, TRef?> set, bool required = false) where TRef : class
    {
        // Only the link's form is checked when the field is read. The lookup is deferred until the
        // tree is complete, while a JSON null clears the property at once.
        Type.Add(new LayoutRefField<T, TRef>(name, get, set, required));
        return this;
    }

    /// <summary>A list of references to nodes or components of the same layout; empty places stay null.</summary>
    public LayoutBinder<T> RefList<TRef>(string name, Func<T, List<TRef?>> list, bool required = false) where TRef : class
    {
        // The accessor must return the component's own live list: reading clears it, adds one
        // place per entry and fills those places later, which would be lost on a copy.
        Type.Add(new LayoutRefListField<T, TRef>(name, list, required));
        return this;
    }

    /// <summary>A list of designer callback names, resolved through the registry's callbacks for <typeparamref name="T"/>.</summary>
    public LayoutBinder<T> Callbacks(string name, Func<T, List<UiCallback>> list) =>
        Field(name, c => list(c), (c, v) =>
        {
            // Refilled in place, so whoever holds the component's list sees the new callbacks.
            // Parsing is finished by now, so a value that throws there leaves the old entries
            // alone.
            var l = list(c);
            l.Clear();
            l.AddRange(v);
        }, static (e, ctx) => ctx.ReadCallbacks(e, typeof(T)), static (v, _) =>
        {
            var a = new JsonArray();
            foreach (var cb in v)
            {
                // Only the name is saved; the action is looked up again at load. The cast makes
                // the string a JSON value.
                a.Add((JsonNode)cb.Name);
            }

            return a;
        });

    public LayoutBinder<T> Curve(string name, Func<T, TweenCurve?> get, Action<T, TweenCurve?> set) =>
        Field(name, get, set, static (e, _) => ReadCurve(e), static (v, _) =>
        {
            // A missing curve is written as JSON null, which ReadCurve turns back into null.
            if (v is null)
            {
                return null;
            }

            var keys = new JsonArray();
            foreach (var k in v.Keys)
            {
                // Tangents are written out for every key, so loading never falls back on the
                // two-number form and its missing tangents.
                keys.Add((JsonNode)new JsonArray(k.Time, k.Value, k.InTangent, k.OutTangent));
            }

            return new JsonObject { ["keys"] = keys };
        });

    /// <summary>
    /// An animation clip written out in the layout:
    /// <c>{"name", "length", "wrapMode", "curves": [{"path", "property", "keys"}]}</c>; null for none.
    /// </summary>
    public LayoutBinder<T> Clip(string name, Func<T, AnimationClip?> get, Action<T, AnimationClip?> set) =>
        Field(name, get, set, static (e, _) => e.ValueKind == JsonValueKind.Null ? null : ReadClip(e),
            static (v, _) => v is null ? null : WriteClip(v));

    /// <summary>A list of clips in the form of <see cref="Clip"/>; entries that do not fit are logged and skipped.</summary>
    public LayoutBinder<T> Clips(string name, Func<T, IEnumerable<AnimationClip>> get, Action<T, List<AnimationClip>> set) =>
        Field(name, c => get(c).ToList(), set, (e, ctx) =>
        {
            // A value that is not a list fails the whole field and the component keeps its clips;
            // a bad entry inside a list costs only that entry.
            if (e.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException("a clip list is an array of clips");
            }

            var list = new List<AnimationClip>();
            var at = 0;
            foreach (var item in e.EnumerateArray())
            {
                try
                {
                    // The clip is added only once it is read completely, so one bad curve drops
                    // the whole clip rather than leaving a partial one.
                    list.Add(ReadClip(item));
                }
                catch (Exception ex) when (ex is FormatException or InvalidOperationException or ArgumentException)
                {
                    ctx.Warn($"{typeof(T).Name}.{name}[{at}]: {ex.Message}; the clip is skipped.");
                }

                // Counts skipped entries too, so the warning gives the place in the document: with
                // the second of three clips bad, it names [1] and the list ends up with two.
                at++;
            }

            return list;
        }, static (v, _) =>
        {
            var a = new JsonArray();
            foreach (var clip in v)
            {
                a.Add((JsonNode)WriteClip(clip));
            }

            return a;
        });

    // ---- value forms ------------------------------------------------------------------------------

    private static float Finite(float v) => float.IsFinite(v) ? v : throw new FormatException("not a finite number");

    /// <summary>
    /// Reads exactly n finite numbers; with n = 3, [1, 2] throws FormatException, as does any other
    /// length. An element that is not a number throws InvalidOperationException from GetSingle
    /// instead, so callers that catch must expect both.
    /// </summary>
    private static float[] Floats(JsonElement e, int n)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != n)
        {
            throw new FormatException($"expected an array of {n} numbers");
        }

        var a = new float[n];
        for (var i = 0; i < n; i++)
        {
            a[i] = Finite(e[i].GetSingle());
        }

        return a;
    }

    internal static Vector2 ReadVector2(JsonElement e)
    {
        var a = Floats(e, 2);
        return new Vector2(a[0], a[1]);
    }

    internal static Vector3 ReadVector3(JsonElement e)
    {
        var a = Floats(e, 3);
        return new Vector3(a[0], a[1], a[2]);
    }

    /// <summary>
    /// Tries hex text first, then an array of three or four numbers. A text that does not parse as
    /// hex falls through to the exception at the end. Array channels are not clamped here, so [2,
    /// 0, 0] passes 2 on as red.
    /// </summary>
    internal static Color ReadColor(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String && Render.Color.TryParseHex(e.GetString(), out var c))
        {
            return c;
        }

        // The kind is tested first because GetArrayLength throws on anything but an array.
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
        {
            var n = e.GetArrayLength();
            var a = Floats(e, n);
            // Without a fourth number the colour is opaque.
            return new Color(a[0], a[1], a[2], n == 4 ? a[3] : 1f);
        }

        throw new FormatException("a colour is \"#RRGGBB[AA]\" or [r, g, b(, a)]");
    }

    /// <summary>
    /// Gives #RRGGBBAA, alpha included even when opaque. Channels are clamped to 0..1 before
    /// scaling, so each fits two hex digits: (1, 0.5, 0, 1) scales to 255, 127.5, 0, 255, the half
    /// rounds to 128, and the result is #FF8000FF.
    /// </summary>
    internal static string FormatColor(Color c)
    {
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0, 1) * 255);
        return string.Create(CultureInfo.InvariantCulture, $"#{B(c.R):X2}{B(c.G):X2}{B(c.B):X2}{B(c.A):X2}");
    }

    /// <summary>
    /// Case is ignored. TryParse also accepts digits for numbers no member has, so IsDefined is
    /// what keeps a text like "99" out when the enum does not declare it.
    /// </summary>
    internal static TEnum ParseEnum<TEnum>(JsonElement e) where TEnum : struct, System.Enum
    {
        if (e.ValueKind == JsonValueKind.String && System.Enum.TryParse<TEnum>(e.GetString(), true, out var v)
            && System.Enum.IsDefined(v))
        {
            return v;
        }

        throw new FormatException($"not one of {string.Join(", ", System.Enum.GetNames<TEnum>())}");
    }

    /// <summary>
    /// Returns null only for JSON null; anything else malformed throws. Properties beside "keys"
    /// are ignored, which lets ReadClip pass a whole clip curve entry, path and property included.
    /// Keys are handed to TweenCurve in document order, without sorting.
    /// </summary>
    internal static TweenCurve? ReadCurve(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException("a curve is {\"keys\": [[time, value, in, out], ...]}");
        }

        var list = new List<CurveKey>();
        foreach (var k in keys.EnumerateArray())
        {
            // A key that is not an array counts as length 0, so the one test below refuses it
            // together with wrong lengths.
            var n = k.ValueKind == JsonValueKind.Array ? k.GetArrayLength() : 0;
            if (n is not (2 or 4))
            {
                throw new FormatException("a curve key is [time, value] or [time, value, in, out]");
            }

            var a = Floats(k, n);
            list.Add(n == 4 ? new CurveKey(a[0], a[1], a[2], a[3]) : new CurveKey(a[0], a[1]));
        }

        return new TweenCurve([.. list]);
    }

    /// <summary>
    /// Only a non-empty name is compulsory. A missing length is 0, a missing wrapMode is Once and
    /// missing curves give a clip without any, but a part that is present and malformed throws and
    /// fails the clip.
    /// </summary>
    internal static AnimationClip ReadClip(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String
            || string.IsNullOrEmpty(n.GetString()))
        {
            throw new FormatException("a clip is {\"name\": text, \"length\": seconds, \"wrapMode\": ..., \"curves\": [...]}");
        }

        var length = e.TryGetProperty("length", out var l) ? Finite(l.GetSingle()) : 0;
        var wrap = e.TryGetProperty("wrapMode", out var w) ? ParseEnum<WrapMode>(w) : WrapMode.Once;
        var clip = new AnimationClip(n.GetString()!, length, wrap);
        if (e.TryGetProperty("curves", out var curves))
        {
            if (curves.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException("a clip's curves are an array");
            }

            foreach (var c in curves.EnumerateArray())
            {
                // A missing path, or one that is not text, becomes "" without a warning. The kind
                // is tested first because TryGetProperty throws on a non-object; the next check
                // then refuses such an entry.
                var path = c.ValueKind == JsonValueKind.Object && c.TryGetProperty("path", out var p) && p.ValueKind == JsonValueKind.String
                    ? p.GetString()!
                    : "";
                if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("property", out var prop))
                {
                    throw new FormatException("a clip curve is {\"path\": text, \"property\": name, \"keys\": [...]}");
                }

                // The entry carries its keys beside path and property, so it is read as a curve
                // just as it stands.
                var curve = ReadCurve(c) ?? throw new FormatException("a clip curve needs keys");
                clip.Curves.Add(new ClipCurve(path, ParseEnum<ClipProperty>(prop), curve));
            }
        }

        return clip;
    }

    /// <summary>
    /// Writes the shape ReadClip accepts, with enum members by name and keys in the four-number
    /// form. A property added here needs its reader there, or it is dropped on the next load.
    /// </summary>
    internal static JsonObject WriteClip(AnimationClip clip)
    {
        var curves = new JsonArray();
        foreach (var c in clip.Curves)
        {
            var keys = new JsonArray();
            foreach (var k in c.Curve.Keys)
            {
                keys.Add((JsonNode)new JsonArray(k.Time, k.Value, k.InTangent, k.OutTangent));
            }

            curves.Add((JsonNode)new JsonObject { ["path"] = c.Path, ["property"] = c.Property.ToString(), ["keys"] = keys });
        }

        return new JsonObject
        {
            ["name"] = clip.Name,
            ["length"] = clip.Length,
            ["wrapMode"] = clip.WrapMode.ToString(),
            ["curves"] = curves,
        };
    }
}
