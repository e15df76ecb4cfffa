using Corvale.Game.World;

namespace Corvale.Game.Dance;

/// <summary>
/// A dancer's choreography: the song's dance clips, each started on its beat of the grid and played by the
/// character's dance state in step with the music clock, and the face's emotion track beside it.
/// </summary>
public sealed class DanceAnimController
{
    private readonly Action changeNextAnim;

    public DanceAnimController() => changeNextAnim = ChangeNextAnim;

    public Dictionary<string, DanceAnimData> DataDics { get; } = new(StringComparer.Ordinal);

    public Player? dancer { get; private set; }

    public DanceEmotionController emotionCtrl { get; } = new();

    public float bpm { get; private set; }

    public bool isDancing { get; private set; }

    public MusicData? currMusicData { get; private set; }

    public float danceStartTime { get; private set; }

    public float danceEndTime { get; private set; }

    public List<DanceBeatAnim> AnimList { get; private set; } = [];

    public int animIndex { get; private set; }

    public int animCount { get; private set; }

    public string currentAnimName { get; private set; } = "";

    public float audioTime { get; private set; }

    /// <summary>The music clock; the background music's time by default.</summary>
    public Func<float> MusicTime { get; set; } = static () => PlayerDancingState.MusicTime();

    /// <summary>Plays a clip entry; the character's dance state by default. Tests watch the choice here.</summary>
    public Action<DanceAnimData, float, float, Action>? PlayDance { get; set; }

    /// <summary>
    /// Whether a clip's beat map or the clip itself is still on its way. An entry that falls due meanwhile waits
    /// and starts the moment both are in, sought to where the music has got to.
    /// </summary>
    public Func<string, bool>? IsLoading { get; set; }

    /// <summary>The due entry that waits for its clip or beat map; null when none does.</summary>
    public DanceBeatAnim? WaitingEntry { get; private set; }

    public void InitController(Player? player, MusicData musicData, IEnumerable<DanceAnimData> animData)
    {
        dancer = player;
        // The clip player animates whether or not the dancer is on screen.
        player?.PlayOnlyIdleAnim();

        currMusicData = musicData;
        bpm = musicData.BPM;
        danceStartTime = musicData.FirstBeatTime / 1000f;
        danceEndTime = musicData.LastBeatTime / 1000f;
        AnimList = [.. musicData.DanceAnimList.OrderBy(a => a.DanceBeat)];
        animIndex = 0;
        animCount = AnimList.Count;
        WaitingEntry = null;
        foreach (var entry in AnimList)
        {
            entry.DanceTime = getBeatTime(entry.DanceBeat);
        }

        foreach (var data in animData)
        {
            DataDics.TryAdd(data.AnimName, data);
        }

        emotionCtrl.Init(player);
    }

    /// <summary>Music time of a 1-based beat: the first beat's time plus whole beats; beats below 2 start at the first beat.</summary>
    public float getBeatTime(int beat) => bpm <= 0 ? danceStartTime : danceStartTime + (beat < 2 ? 0 : beat - 1) / bpm * 60f;

    public void BeginDance(List<DanceEmotionData>? emotionDataList)
    {
        isDancing = false;
        animIndex = 0;
        WaitingEntry = null;
        dancer?.PlayOnlyIdleAnim();
        emotionCtrl.BeginEmotion(emotionDataList);
    }

    public void Update()
    {
        audioTime = MusicTime();
        if (animCount > 0)
        {
            if (!isDancing)
            {
                if (audioTime >= AnimList[animIndex].DanceTime)
                {
                    isDancing = true;
                    PlayEntry(AnimList[animIndex]);
                }
            }
            else if (animIndex < animCount - 1 && audioTime >= AnimList[animIndex + 1].DanceTime)
            {
                animIndex++;
                PlayEntry(AnimList[animIndex]);
            }
            else if (WaitingEntry is { } waiting && IsLoading?.Invoke(waiting.DanceAnim) != true)
            {
                PlayEntry(waiting);
            }
        }

        emotionCtrl.Update(audioTime);
    }

    private void PlayEntry(DanceBeatAnim entry)
    {
        currentAnimName = entry.DanceAnim;
        WaitingEntry = null;
        if (IsLoading?.Invoke(entry.DanceAnim) == true)
        {
            WaitingEntry = entry;
            return;
        }

        if (!DataDics.TryGetValue(entry.DanceAnim, out var data))
        {
            Log.Warning($"Dance clip '{entry.DanceAnim}' has no beat map; the dancer keeps its pose.");
            return;
        }

        if (PlayDance is { } play)
        {
            play(data, entry.DanceTime, bpm, changeNextAnim);
        }
        else
        {
            dancer?.PlayDanceAnim(data, entry.DanceTime, bpm, changeNextAnim);
        }
    }

    /// <summary>A clip reached its fade-out: the next one at once, or plain idle after the last.</summary>
    private void ChangeNextAnim()
    {
        if (animIndex >= animCount - 1)
        {
            dancer?.PlayOnlyIdleAnim();
            return;
        }

        animIndex++;
        PlayEntry(AnimList[animIndex]);
    }

    public void SuspendToDanceMiss() => dancer?.PlayDanceMissAnim();

    public void ReturnToDanceAnim()
    {
        for (var i = animIndex; i < animCount - 1; i++)
        {
            if (AnimList[i + 1].DanceTime > audioTime)
            {
                animIndex = i;
                PlayEntry(AnimList[i]);
                return;
            }
        }

        if (animCount > 0 && animIndex == animCount - 1 && audioTime < danceEndTime)
        {
            PlayEntry(AnimList[animIndex]);
            return;
        }

        dancer?.PlayOnlyIdleAnim();
    }
}
