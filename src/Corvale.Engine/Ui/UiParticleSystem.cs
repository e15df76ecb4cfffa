using System.Numerics;
using Corvale.Engine.Frame;
using Corvale.Engine.Render;

namespace Corvale.Engine.Ui;

/// <summary>
/// A widget that plays a <see cref="ParticleEmitter"/> and draws its particles as quads of one atlas sprite (or
/// plain squares without one), centred on the widget's position. The transform's scale stretches both where the
/// particles fly and their size, so scaling x alone stretches an effect sideways. It starts over in the first frame
/// after it is enabled, so switching its object off and on replays it; it steps with the engine's scaled frame time.
/// </summary>
public sealed class UiParticleSystem : UiWidget
{
    private UiSpriteLookup _sprite;
    private bool _startPending;

    public ParticleEmitter Emitter { get; private set; } = new();

    public UiAtlas? Atlas { get; set; }

    public string SpriteName { get; set; } = "";

    /// <summary>Start playing when enabled (the usual case); otherwise wait for <see cref="Play"/>.</summary>
    public bool PlayOnEnable { get; set; } = true;

    public bool IsPlaying => Emitter.IsAlive;

    protected internal override int BatchKey => Atlas?.TextureId ?? 0;

    public void Play()
    {
        _startPending = false;
        Emitter.Play();
    }

    public void Stop() => Emitter.Stop();

    public void Clear() => Emitter.Clear();

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // The start waits for the frame, so settings given right after the object is made or switched on count.
        Emitter.Clear();
        _startPending = PlayOnEnable;
    }

    protected internal override void OnCloned(Objects.CloneMap map)
    {
        base.OnCloned(map);
        Emitter = Emitter.CopySettings();
    }

    protected internal override void Update()
    {
        if (_startPending)
        {
            _startPending = false;
            Emitter.Play();
            return;
        }

        Emitter.Step(GameTime.DeltaTime);
    }

    protected internal override void Fill(in UiDrawContext ctx)
    {
        var particles = Emitter.Particles;
        if (particles.Length == 0)
        {
            return;
        }

        var sprite = _sprite.Get(Atlas, SpriteName);
        var m = Transform.LocalToWorld;
        var sx = new Vector2(m.M11, m.M12).Length();
        var sy = new Vector2(m.M21, m.M22).Length();
        var tint = Color;
        foreach (ref readonly var p in particles)
        {
            var color = tint * Emitter.ColorOf(p);
            color = color.WithAlpha(color.A * ctx.Alpha);
            if (color.A <= 0)
            {
                continue;
            }

            var half = Emitter.SizeOf(p) * 0.5f;
            if (half <= 0)
            {
                continue;
            }

            var c = Vector2.Transform(p.Position, m);
            var rect = new UiRect(c.X - half * sx, c.Y - half * sy, c.X + half * sx, c.Y + half * sy);
            if (sprite is not null)
            {
                ctx.AddTexture(Atlas!.TextureId, sprite.Rect, rect, color);
            }
            else
            {
                ctx.AddRect(rect, color);
            }
        }
    }
}
