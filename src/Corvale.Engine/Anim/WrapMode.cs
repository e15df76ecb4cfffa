namespace Corvale.Engine.Anim;

/// <summary>What a clip does past its end: stop there, start again, play back and forth, or hold its last pose.</summary>
public enum WrapMode
{
    Once,
    Loop,
    PingPong,
    ClampForever,
}
