/*
 * Maps component types to the names and fields that a layout document can use. RegisterAll fills a
 * registry with one binder chain per type, pairing JSON keys with getters for saving and, for
 * plain values, setters for loading. Widget, Tween and Bar add the fields of a shared base class
 * and return the binder, so a type's own fields can follow. Fonts and atlases are stored by name
 * and looked up again on load, while an anchor's target is stored as a path and resolved when the
 * read context runs its deferred actions.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Corvale.Engine.Anim;
using Corvale.Engine.Audio;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Engine.Ui;

namespace Corvale.Engine.Layout;

/// <summary>The toolkit's component types, and the clip player and audio source, with their layout fields.</summary>
public static class UiLayoutTypes
{
    /// <summary>
    /// LayoutRegistry.Default calls this before it stores the new registry, so work here must go
    /// through r; asking for Default would start the same call again without end. The strings are
    /// keys in saved documents, and changing one breaks the layouts that use it. A second call on
    /// the same registry replaces these types' entries, which drops fields added to them through
    /// Extend.
    /// </summary>
    public static void RegisterAll(LayoutRegistry r)
    {
        r.Register<UiRoot>("UiRoot")
            .Int("manualWidth", c => c.ManualWidth, (c, v) => c.ManualWidth = v)
            .Int("manualHeight", c => c.ManualHeight, (c, v) => c.ManualHeight = v)
            .Bool("fitWidth", c => c.FitWidth, (c, v) => c.FitWidth = v)
            .Bool("fitHeight", c => c.FitHeight, (c, v) => c.FitHeight = v);
        // Has no fields, but the registration still counts: without it LayoutWriter would leave
        // the component out. It is saved with an empty "fields" object.
        r.Register<UiCamera>("UiCamera");
        r.Register<UiPanel>("UiPanel")
            .Int("depth", c => c.Depth, (c, v) => c.Depth = v)
            .Float("alpha", c => c.Alpha, (c, v) => c.Alpha = v)
            .Enum("clipping", c => c.Clipping, (c, v) => c.Clipping = v)
            .Vector2("clipCenter", c => c.ClipCenter, (c, v) => c.ClipCenter = v)
            .Vector2("clipSize", c => c.ClipSize, (c, v) => c.ClipSize = v)
            .Vector2("clipSoftness", c => c.ClipSoftness, (c, v) => c.ClipSoftness = v)
            .Vector2("clipOffset", c => c.ClipOffset, (c, v) => c.ClipOffset = v);
        // Here "enabled" is an ordinary field, written for true and false alike. It is separate
        // from the "enabled" that LayoutWriter puts beside "type" for a disabled Behaviour.
        r.Register<UiCollider>("UiCollider")
            .Bool("enabled", c => c.Enabled, (c, v) => c.Enabled = v)
            .Vector2("size", c => c.Size, (c, v) => c.Size = v)
            .Vector2("center", c => c.Center, (c, v) => c.Center = v)
            .Int("depth", c => c.Depth, (c, v) => c.Depth = v);
        r.Register<UiEventListener>("UiEventListener");

        // Widget adds the shared fields to the fresh binder and hands it back for the label's own.
        // The component holds a font id but the document holds the font's name; ReadFont and
        // WriteFont convert between them, so a saved layout does not depend on id numbers.
        Widget(r.Register<UiLabel>("UiLabel"))
            .String("text", c => c.Text, (c, v) => c.Text = v)
            .Field("font", c => c.FontId, (c, v) => c.FontId = v, ReadFont, WriteFont)
            .Int("fontSize", c => c.FontSize, (c, v) => c.FontSize = v)
            .Bool("markup", c => c.SupportMarkup, (c, v) => c.SupportMarkup = v)
            .Enum("overflow", c => c.Overflow, (c, v) => c.Overflow = v)
            .Enum("alignment", c => c.Alignment, (c, v) => c.Alignment = v)
            .Enum("verticalAlignment", c => c.VerticalAlignment, (c, v) => c.VerticalAlignment = v)
            .Int("spacingX", c => c.SpacingX, (c, v) => c.SpacingX = v)
            .Int("spacingY", c => c.SpacingY, (c, v) => c.SpacingY = v)
            .Int("maxLines", c => c.MaxLines, (c, v) => c.MaxLines = v);
        // The atlas is saved as its Name and found again by ReadAtlas, so it has to be registered
        // before the layout loads. A sprite without an atlas saves null, which reads back as null.
        Widget(r.Register<UiSprite>("UiSprite"))
            .Field("atlas", c => c.Atlas, (c, v) => c.Atlas = v, ReadAtlas,
                static (v, _) => v is null ? null : JsonValue.Create(v.Name))
            .String("sprite", c => c.SpriteName, (c, v) => c.SpriteName = v)
            .Enum("type", c => c.Type, (c, v) => c.Type = v)
            .Enum("fillDirection", c => c.FillDirection, (c, v) => c.FillDirection = v)
            .Bool("invertFill", c => c.InvertFill, (c, v) => c.InvertFill = v)
            .Float("fillAmount", c => c.FillAmount, (c, v) => c.FillAmount = v)
            .Rect("uvRect", c => c.UvRect, (c, v) => c.UvRect = v);
        Widget(r.Register<UiTexture>("UiTexture"))
            .Rect("uvRect", c => c.UvRect, (c, v) => c.UvRect = v);
        // From maxParticles on, the values live on Emitter, which must exist before the fields are
        // read or written. Seed is a uint carried in an int field: with unchecked casts,
        // 4294967295 is saved as -1 and turns back into 4294967295 on load.
        Widget(r.Register<UiParticleSystem>("UiParticleSystem"))
            .Field("atlas", c => c.Atlas, (c, v) => c.Atlas = v, ReadAtlas,
                static (v, _) => v is null ? null : JsonValue.Create(v.Name))
            .String("sprite", c => c.SpriteName, (c, v) => c.SpriteName = v)
            .Bool("playOnEnable", c => c.PlayOnEnable, (c, v) => c.PlayOnEnable = v)
            .Int("maxParticles", c => c.Emitter.MaxParticles, (c, v) => c.Emitter.MaxParticles = v)
            .Int("seed", c => (int)c.Emitter.Seed, (c, v) => c.Emitter.Seed = (uint)v)
            .Int("burst", c => c.Emitter.Burst, (c, v) => c.Emitter.Burst = v)
            .Float("rate", c => c.Emitter.Rate, (c, v) => c.Emitter.Rate = v)
            .Float("duration", c => c.Emitter.Duration, (c, v) => c.Emitter.Duration = v)
            .Bool("loop", c => c.Emitter.Loop, (c, v) => c.Emitter.Loop = v)
            .Float("minLifetime", c => c.Emitter.MinLifetime, (c, v) => c.Emitter.MinLifetime = v)
            .Float("maxLifetime", c => c.Emitter.MaxLifetime, (c, v) => c.Emitter.MaxLifetime = v)
            .Float("minSpeed", c => c.Emitter.MinSpeed, (c, v) => c.Emitter.MinSpeed = v)
            .Float("maxSpeed", c => c.Emitter.MaxSpeed, (c, v) => c.Emitter.MaxSpeed = v)
            .Float("angle", c => c.Emitter.Angle, (c, v) => c.Emitter.Angle = v)
            .Float("spread", c => c.Emitter.Spread, (c, v) => c.Emitter.Spread = v)
            .Vector2("area", c => c.Emitter.Area, (c, v) => c.Emitter.Area = v)
            .Vector2("gravity", c => c.Emitter.Gravity, (c, v) => c.Emitter.Gravity = v)
            .Float("startSize", c => c.Emitter.StartSize, (c, v) => c.Emitter.StartSize = v)
            .Float("endSize", c => c.Emitter.EndSize, (c, v) => c.Emitter.EndSize = v)
            .Color("startColor", c => c.Emitter.StartColor, (c, v) => c.Emitter.StartColor = v)
            .Color("endColor", c => c.Emitter.EndColor, (c, v) => c.Emitter.EndColor = v);
        r.Register<UiLocalizedLabel>("UiLocalizedLabel")
            .String("key", c => c.Key, (c, v) => c.Key = v);

        // The callbacks field gets no setter, so loading can reach the button only through the
        // list that ClickCallbacks returns. That has to be the button's own list and not a copy.
        r.Register<UiButton>("UiButton")
            .Ref<SceneObject>("tweenTarget", c => c.TweenTarget, (c, v) => c.TweenTarget = v)
            .Color("defaultColor", c => c.DefaultColor, (c, v) => c.DefaultColor = v)
            .Color("hoverColor", c => c.HoverColor, (c, v) => c.HoverColor = v)
            .Color("pressedColor", c => c.PressedColor, (c, v) => c.PressedColor = v)
            .Color("disabledColor", c => c.DisabledColor, (c, v) => c.DisabledColor = v)
            .Float("duration", c => c.Duration, (c, v) => c.Duration = v)
            .Bool("isEnabled", c => c.IsEnabled, (c, v) => c.IsEnabled = v)
            .Callbacks("onClick", c => c.ClickCallbacks);
        // checkMark accepts any UiWidget, such as a label or a sprite. WriteRef adds the
        // component's registered name to the path, which tells two widgets of different types on
        // one node apart.
        r.Register<UiToggle>("UiToggle")
            .Int("group", c => c.Group, (c, v) => c.Group = v)
            .Bool("startsActive", c => c.StartsActive, (c, v) => c.StartsActive = v)
            .Bool("optionCanBeNone", c => c.OptionCanBeNone, (c, v) => c.OptionCanBeNone = v)
            .Ref<UiWidget>("checkMark", c => c.CheckMark, (c, v) => c.CheckMark = v)
            .Callbacks("onChange", c => c.ChangedCallbacks);
        r.Register<UiInput>("UiInput")
            .Ref<UiLabel>("label", c => c.Label, (c, v) => c.Label = v)
            .String("defaultText", c => c.DefaultText, (c, v) => c.DefaultText = v)
            .Enum("inputType", c => c.InputType, (c, v) => c.InputType = v)
            .Enum("validation", c => c.Validation, (c, v) => c.Validation = v)
            .Int("maxLength", c => c.MaxLength, (c, v) => c.MaxLength = v)
            .Callbacks("onSubmit", c => c.SubmitCallbacks);
        // The slider and the scroll bar derive from UiProgressBar, but the registry looks types up
        // by exact type, so each has its own registration. Bar gives all three the same fields.
        Bar(r.Register<UiProgressBar>("UiProgressBar"));
        Bar(r.Register<UiSlider>("UiSlider"));
        Bar(r.Register<UiScrollBar>("UiScrollBar"))
            .Float("barSize", c => c.BarSize, (c, v) => c.BarSize = v);

        r.Register<UiGrid>("UiGrid")
            .Enum("arrangement", c => c.Arrangement, (c, v) => c.Arrangement = v)
            .Float("cellWidth", c => c.CellWidth, (c, v) => c.CellWidth = v)
            .Float("cellHeight", c => c.CellHeight, (c, v) => c.CellHeight = v)
            .Int("maxPerLine", c => c.MaxPerLine, (c, v) => c.MaxPerLine = v)
            .Bool("hideInactive", c => c.HideInactive, (c, v) => c.HideInactive = v)
            .Enum("sorting", c => c.Sorting, (c, v) => c.Sorting = v);
        r.Register<UiTable>("UiTable")
            .Int("columns", c => c.Columns, (c, v) => c.Columns = v)
            .Enum("direction", c => c.Direction, (c, v) => c.Direction = v)
            .Vector2("padding", c => c.Padding, (c, v) => c.Padding = v)
            .Enum("sorting", c => c.Sorting, (c, v) => c.Sorting = v)
            .Bool("hideInactive", c => c.HideInactive, (c, v) => c.HideInactive = v);
        r.Register<UiScrollView>("UiScrollView")
            .Enum("movement", c => c.Movement, (c, v) => c.Movement = v)
            .Enum("dragEffect", c => c.DragEffect, (c, v) => c.DragEffect = v)
            .Bool("restrictWithinPanel", c => c.RestrictWithinPanel, (c, v) => c.RestrictWithinPanel = v)
            .Bool("disableDragIfFits", c => c.DisableDragIfFits, (c, v) => c.DisableDragIfFits = v)
            .Float("momentumAmount", c => c.MomentumAmount, (c, v) => c.MomentumAmount = v)
            .Float("scrollWheelFactor", c => c.ScrollWheelFactor, (c, v) => c.ScrollWheelFactor = v)
            .Ref<UiScrollBar>("horizontalScrollBar", c => c.HorizontalScrollBar, (c, v) => c.HorizontalScrollBar = v)
            .Ref<UiScrollBar>("verticalScrollBar", c => c.VerticalScrollBar, (c, v) => c.VerticalScrollBar = v);
        r.Register<UiDragScrollView>("UiDragScrollView")
            .Ref<UiScrollView>("scrollView", c => c.ScrollView, (c, v) => c.ScrollView = v);
        r.Register<UiWrapContent>("UiWrapContent")
            .Int("itemSize", c => c.ItemSize, (c, v) => c.ItemSize = v)
            .Int("minIndex", c => c.MinIndex, (c, v) => c.MinIndex = v)
            .Int("maxIndex", c => c.MaxIndex, (c, v) => c.MaxIndex = v);

        // Tween adds what tweeners share; from and to stay with each type because their value
        // types differ: vectors here, a float for alpha, an int for height, a colour for
        // TweenColor. Among the shared fields, an empty finishedMessage is turned into null on
        // load.
        Tween(r.Register<TweenPosition>("TweenPosition"))
            .Vector3("from", c => c.From, (c, v) => c.From = v)
            .Vector3("to", c => c.To, (c, v) => c.To = v);
        Tween(r.Register<TweenScale>("TweenScale"))
            .Vector3("from", c => c.From, (c, v) => c.From = v)
            .Vector3("to", c => c.To, (c, v) => c.To = v);
        Tween(r.Register<TweenRotation>("TweenRotation"))
            .Vector3("from", c => c.From, (c, v) => c.From = v)
            .Vector3("to", c => c.To, (c, v) => c.To = v);
        Tween(r.Register<TweenAlpha>("TweenAlpha"))
            .Float("from", c => c.From, (c, v) => c.From = v)
            .Float("to", c => c.To, (c, v) => c.To = v);
        Tween(r.Register<TweenHeight>("TweenHeight"))
            .Int("from", c => c.From, (c, v) => c.From = v)
            .Int("to", c => c.To, (c, v) => c.To = v);
        // Saving takes the clips out of the player's states; loading adds each clip under its own
        // name. The setter does not clear the player first, so it adds to whatever clips are
        // already there.
        r.Register<ClipPlayer>("ClipPlayer")
            .Clips("clips", c => c.States.Select(s => s.Clip), (c, v) => v.ForEach(clip => c.AddClip(clip, clip.Name)));
        r.Register<AudioSource>("AudioSource")
            .Bool("playOnAwake", c => c.playOnAwake, (c, v) => c.playOnAwake = v)
            .Bool("loop", c => c.loop, (c, v) => c.loop = v)
            .Float("volume", c => c.volume, (c, v) => c.volume = v);
        r.Register<UiCenterOnChild>("UiCenterOnChild")
            .Float("springStrength", c => c.SpringStrength, (c, v) => c.SpringStrength = v);
        Tween(r.Register<TweenColor>("TweenColor"))
            .Color("from", c => c.From, (c, v) => c.From = v)
            .Color("to", c => c.To, (c, v) => c.To = v);
    }

    /// <summary>The fields every widget has.</summary>
    public static LayoutBinder<T> Widget<T>(LayoutBinder<T> b) where T : UiWidget => b
        .Int("depth", c => c.Depth, (c, v) => c.Depth = v)
        .Color("color", c => c.Color, (c, v) => c.Color = v)
        .Vector2("pivot", c => c.Pivot, (c, v) => c.Pivot = v)
        .Int("width", c => c.Width, (c, v) => c.Width = v)
        .Int("height", c => c.Height, (c, v) => c.Height = v)
        .Enum("anchorUpdate", c => c.AnchorUpdate, (c, v) => c.AnchorUpdate = v)
        .Enum("keepAspect", c => c.KeepAspect, (c, v) => c.KeepAspect = v)
        .Float("aspectRatio", c => c.AspectRatio, (c, v) => c.AspectRatio = v)
        .Anchor("leftAnchor", c => c.LeftAnchor)
        .Anchor("rightAnchor", c => c.RightAnchor)
        .Anchor("bottomAnchor", c => c.BottomAnchor)
        .Anchor("topAnchor", c => c.TopAnchor);

    /// <summary>The fields every tweener has.</summary>
    public static LayoutBinder<T> Tween<T>(LayoutBinder<T> b) where T : UiTweener => b
        .Float("duration", c => c.Duration, (c, v) => c.Duration = v)
        .Float("delay", c => c.Delay, (c, v) => c.Delay = v)
        .Enum("style", c => c.Style, (c, v) => c.Style = v)
        .Enum("method", c => c.Method, (c, v) => c.Method = v)
        .Curve("curve", c => c.Curve, (c, v) => c.Curve = v)
        .Bool("ignoreTimeScale", c => c.IgnoreTimeScale, (c, v) => c.IgnoreTimeScale = v)
        .Int("tweenGroup", c => c.TweenGroup, (c, v) => c.TweenGroup = v)
        .Ref<SceneObject>("eventReceiver", c => c.EventReceiver, (c, v) => c.EventReceiver = v)
        .String("finishedMessage", c => c.FinishedMessage, (c, v) => c.FinishedMessage = v.Length == 0 ? null : v)
        .Callbacks("onFinished", c => c.FinishedCallbacks);

    private static LayoutBinder<T> Bar<T>(LayoutBinder<T> b) where T : UiProgressBar => b
        .Ref<UiWidget>("foreground", c => c.Foreground, (c, v) => c.Foreground = v)
        .Ref<Transform>("thumb", c => c.Thumb, (c, v) => c.Thumb = v)
        .Enum("direction", c => c.Direction, (c, v) => c.Direction = v)
        .Int("steps", c => c.Steps, (c, v) => c.Steps = v)
        .Float("value", c => c.Value, (c, v) => c.SetValue(v, false))
        .Callbacks("onChange", c => c.ChangedCallbacks);

    /// <summary>An anchor edge: {"target": {"ref": path} | null, "relative": 0..1, "absolute": pixels}.</summary>
    private static LayoutBinder<T> Anchor<T>(this LayoutBinder<T> b, string name, Func<T, UiAnchor> anchor) where T : UiWidget
    {
        b.Type.Add(new AnchorField<T>(name, anchor));
        return b;
    }

    private static int ReadFont(JsonElement e, LayoutReadContext ctx)
    {
        // A null is what WriteFont saves for id 0, the built-in font, so it passes without a
        // warning.
        if (e.ValueKind == JsonValueKind.Null)
        {
            return 0;
        }

        var name = e.GetString() ?? "";
        var id = FontRegistry.IdOf(name);
        // Id 0 also means "not found", so the name is checked as well: one that was given but not
        // found is logged, and loading goes on with the built-in font.
        if (id == 0 && name.Length > 0)
        {
            ctx.Warn($"font '{name}' is not loaded; the built-in font is used.");
        }

        return id;
    }

    /// <summary>
    /// Gives null for id 0 and also for an id that FontRegistry does not know, and ReadFont turns
    /// both into 0. In the second case the font is dropped from the saved layout without a warning.
    /// </summary>
    private static JsonNode? WriteFont(int id, LayoutWriteContext ctx) =>
        id != 0 && FontRegistry.TryGet(id, out var face) ? JsonValue.Create(face.Name) : null;

    /// <summary>
    /// Null means no atlas and is accepted, but a name that UiAtlas.Find does not know throws:
    /// unlike a font, an atlas has no fallback here. A value that is neither null nor a string
    /// makes GetString throw InvalidOperationException.
    /// </summary>
    private static UiAtlas? ReadAtlas(JsonElement e, LayoutReadContext ctx)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        var name = e.GetString();
        var atlas = UiAtlas.Find(name);
        if (atlas is null)
        {
            throw new FormatException($"atlas '{name}' is not registered");
        }

        return atlas;
    }

    /// <summary>
    /// Reads and writes one edge of a widget. The accessor must return the widget's live UiAnchor,
    /// because Read changes that object in place, partly at once and partly in a deferred action
    /// that keeps hold of it.
    /// </summary>
    private sealed class AnchorField<T>(string name, Func<T, UiAnchor> anchor) : LayoutField(name) where T : UiWidget
    {
        public override void Read(Component component, JsonElement value, LayoutReadContext context)
        {
            var a = anchor((T)component);
            // Null clears the anchor. It is also what Write gives for an anchor that is not set,
            // so the two match.
            if (value.ValueKind == JsonValueKind.Null)
            {
                a.Set(null, 0, 0);
                return;
            }

            if (value.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("an anchor is {\"target\": ref, \"relative\": n, \"absolute\": n}");
            }

            // Both numbers are set at once and a missing one counts as 0, so {"relative": 1} gives
            // relative 1 and absolute 0. A value that is not a number makes GetSingle throw.
            a.Relative = value.TryGetProperty("relative", out var rel) ? rel.GetSingle() : 0;
            a.Absolute = value.TryGetProperty("absolute", out var abs) ? abs.GetSingle() : 0;
            // A target that is null, missing or without a string "ref" queues nothing and leaves
            // Target as it is, with no warning.
            if (value.TryGetProperty("target", out var target) && target.ValueKind == JsonValueKind.Object
                && target.TryGetProperty("ref", out var path) && path.ValueKind == JsonValueKind.String)
            {
                var p = path.GetString()!;
                // The target may be a node that is built later, so only its path is kept. Because
                // p is a plain string, the action does not need the JSON document to be alive when
                // it runs. "Panel/Title" gives the Transform of Title, below Panel, below the
                // root; if there is no such node, ResolveAll logs it and the two numbers stay set.
                context.Defer(component, Name, () => a.Target = context.Resolve<Transform>(p, null));
            }
        }

        public override JsonNode? Write(Component component, LayoutWriteContext context)
        {
            var a = anchor((T)component);
            if (!a.IsSet)
            {
                return null;
            }

            // WriteRef gives null for a target outside the saved tree, while the numbers are kept.
            // A target that is the root itself becomes {"ref": ""}, which Resolve takes as the
            // root again.
            return new JsonObject
            {
                ["target"] = context.WriteRef(a.Target),
                ["relative"] = a.Relative,
                ["absolute"] = a.Absolute,
            };
        }
    }
}
