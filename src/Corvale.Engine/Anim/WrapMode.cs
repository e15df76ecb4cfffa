namespace Corvale.Engine.Anim;

/// <summary>What a clip does past its end: start again, or hold its last pose.</summary>
public enum WrapMode
{
    Loop,
    ClampForever,
}
