/*
 * Keeps a dance clip aligned with a music clock. The caller sets AnimationConfig, DanceTime and
 * MusicBPM before Enter, which computes a speed per segment and then seeks to the place the music
 * has reached. Update changes the speed as the clip passes each key and reports the end through
 * FinishCallback. The clock is static and so shared by all dancers, while the segment arrays and
 * the key index belong to one state.
 */
using Corvale.Game.Kernel;


namespace Corvale.Game.World;

/// <summary>
/// Dancing a clip in step with the music: the clip's speed is fitted per segment between key beats so every key
/// frame lands on its beat, and a late or early start is sought into place. From 0.15 s before the clip's end the
/// finish callback is called every frame until the caller changes the state.
/// </summary>
public sealed class PlayerDancingState : PlayerState
{
    /// <summary>Frames per second of dance clips.</summary>
    public const float Standard_Speed = 30.0f;

    /// <summary>
    /// Serves both as the fade into the dance and as the margin before its end.
    /// </summary>
    private const float idle_fadeLength = 0.15f;

    /// <summary>
    /// Entry i holds the clip time of key i in seconds and the speed of the segment that ends
    /// there. The arrays may be longer than the current clip needs, so keyBeatCount is the bound,
    /// not Length.
    /// </summary>
    private float[] keyBeatTime = [];
    private float[] keyBeatSpeed = [];
    /// <summary>
    /// The next key to reach; equal to keyBeatCount once the last is passed, when tailSpeed
    /// applies.
    /// </summary>
    private int keyBeatIndex;
    private int keyBeatCount;
    private float defaultSpeed = 1;
    private float tailSpeed;
    private AnimationState? animState;
    private float fadeTime;

    static PlayerDancingState() => ResettableState.Register(() => MusicTime = DefaultMusicTime);

    /// <summary>The music clock the dance follows (the background music's playback time).</summary>
    public static Func<float> MusicTime { get; set; } = DefaultMusicTime;

    private static float DefaultMusicTime() => AudioManager.Instance.GetBGMAudioTime();

    /// <summary>
    /// The music time at which the clip's first frame is due.
    /// </summary>
    public float DanceTime { get; set; }

    public DanceAnimData? AnimationConfig { get; set; }

    public float MusicBPM { get; set; }

    public Action? FinishCallback { get; set; }

    public float DefaultSpeed => defaultSpeed;

    public AnimationState? ClipState => animState;

    public override PlayerStateType State => PlayerStateType.DanceAnim;

    public override void Enter()
    {
        base.Enter();
        var config = AnimationConfig;
        animState = config is null ? null : PlayerCtrl.CharacterAim?[config.AnimName];
        // Beats divides by the tempo, so it must be positive. After this exit animState is null
        // and Update does nothing, so FinishCallback is not called.
        if (config is null || animState is null || MusicBPM <= 0)
        {
            Engine.Diagnostics.Log.Error($"Dance clip '{config?.AnimName}' cannot play (not on the clip player, or no tempo).");
            animState = null;
            return;
        }

        animState.Time = 0;
        animState.WrapMode = WrapMode.ClampForever;
        fadeTime = animState.Length - idle_fadeLength;
        PlayerCtrl.CharacterCrossAnim(config.AnimName, idle_fadeLength);
        // ComputeSpeeds goes first: it resets the key index that Seek then sets, and fills the
        // speeds that Seek reads for an early start.
        ComputeSpeeds(config, MusicTime());
        Seek(config, MusicTime());
    }

    /// <summary>
    /// Converts beats to seconds: 4 beats at 120 BPM last 2 s.
    /// </summary>
    private float Beats(float beats) => beats / MusicBPM * 60f;

    // The state is pooled and enters once per clip: its key arrays are kept and grown, never made anew per clip.
    private void Reserve(int count)
    {
        // The arrays grow together, so one length speaks for both. Growing drops the old contents,
        // so this comes before filling.
        if (keyBeatTime.Length < count)
        {
            keyBeatTime = new float[count];
            keyBeatSpeed = new float[count];
        }
    }

    private void ComputeSpeeds(DanceAnimData config, float musicTime)
    {
        keyBeatIndex = 0;
        var keys = config.KeyBeatFrames;
        // Negative when early, zero when on time or late. With 8 beats at 120 BPM and a start 0.5
        // s early, whole is 4 + 0.5 = 4.5 s, and 120 frames give a speed of 120 / 4.5 / 30, about
        // 0.89.
        var offset = MathF.Min(0, musicTime - DanceTime);
        var whole = Beats(config.BeatCount) - offset;
        defaultSpeed = config.BeatCount == 0 || whole <= 0 ? 1 : config.FrameCount / whole / Standard_Speed;
        if (keys.Count == 0)
        {
            keyBeatCount = 1;
            Reserve(1);
            keyBeatTime[0] = animState!.Length;
            keyBeatSpeed[0] = defaultSpeed;
            tailSpeed = defaultSpeed;
            return;
        }

        keyBeatCount = keys.Count;
        Reserve(keys.Count);
        int prevFrame = 0, prevBeat = 0;
        for (var i = 0; i < keys.Count; i++)
        {
            keyBeatTime[i] = keys[i].Frame / Standard_Speed;
            // An early start is spread evenly over the keys: 0.5 s over 4 keys lengthens each
            // segment by 0.125 s. The tail after the last key is not stretched.
            var span = Beats(keys[i].Beat - prevBeat) - offset / keys.Count;
            keyBeatSpeed[i] = span <= 0 ? 0 : (keys[i].Frame - prevFrame) / span / Standard_Speed;
            prevFrame = keys[i].Frame;
            prevBeat = keys[i].Beat;
        }

        var last = keys[^1];
        var tail = Beats(config.BeatCount - last.Beat);
        tailSpeed = tail > 0 ? (config.FrameCount - last.Frame) / tail / Standard_Speed : 0;
    }

    private void Seek(DanceAnimData config, float musicTime)
    {
        var e = musicTime - DanceTime;
        var keys = config.KeyBeatFrames;
        float frame, speed;
        if (keys.Count == 0)
        {
            var d = Beats(config.BeatCount);
            if (config.BeatCount == 0 || d <= 0)
            {
                frame = e * Standard_Speed;
                speed = 1;
            }
            else
            {
                frame = e * config.FrameCount / d;
                speed = config.FrameCount / d / Standard_Speed;
            }

            keyBeatIndex = 0;
            if (e < 0)
            {
                // Early: the clip waits at its first frame, slowed so it still ends on time.
                speed = defaultSpeed;
            }
        }
        else
        {
            // Finds the first key not yet behind the music. With keys at 2 s and 4 s, e = 3 gives
            // 1, and e = 5 leaves -1, which means the tail.
            var k = -1;
            for (var i = 0; i < keys.Count && k < 0; i++)
            {
                k = Beats(keys[i].Beat) >= e ? i : -1;
            }

            float r;
            if (k == 0)
            {
                var t0 = Beats(keys[0].Beat);
                r = t0 <= 0 ? 0 : keys[0].Frame / t0;
                frame = e * r;
                keyBeatIndex = 0;
            }
            else if (k > 0)
            {
                var span = Beats(keys[k].Beat - keys[k - 1].Beat);
                r = span <= 0 ? 0 : (keys[k].Frame - keys[k - 1].Frame) / span;
                // Interpolates between the two keys: from frame 60 at 2 s to frame 120 at 4 s, r
                // is 30 frames per second, so e = 3 gives frame 90.
                frame = (e - Beats(keys[k - 1].Beat)) * r + keys[k - 1].Frame;
                keyBeatIndex = k;
            }
            else
            {
                var last = keys[^1];
                var tail = Beats(config.BeatCount - last.Beat);
                r = tail > 0 ? (config.FrameCount - last.Frame) / tail : 0;
                frame = (e - Beats(last.Beat)) * r + last.Frame;
                keyBeatIndex = keyBeatCount;
            }

            // An early start takes the stretched speed of the first segment; otherwise the plain
            // rate of the segment applies.
            speed = e < 0 && keyBeatIndex == 0 ? keyBeatSpeed[0] : r / Standard_Speed;
        }

        // An early start gives a negative frame, which is held at 0.
        animState!.Time = MathF.Max(0, frame / Standard_Speed);
        animState.Speed = speed;
    }

    public override void Update()
    {
        if (animState is null)
        {
            return;
        }

        if (animState.Time >= fadeTime)
        {
            // Returns straight after the call, because the callback may leave this state and Exit
            // clears animState.
            FinishCallback?.Invoke();
            return;
        }

        // Passes at most one key per frame; if the clip has jumped over several, the following
        // frames catch up.
        if (keyBeatIndex < keyBeatCount && animState.Time >= keyBeatTime[keyBeatIndex])
        {
            keyBeatIndex++;
            animState.Speed = keyBeatIndex < keyBeatCount ? keyBeatSpeed[keyBeatIndex] : tailSpeed;
        }
    }

    public override void Exit()
    {
        base.Exit();
        animState = null;
        // Dropped so that the pooled state does not call back the previous dance's owner.
        FinishCallback = null;
    }
}
