namespace Corvale.Engine.Timeline;

/// <summary>What a timeline track drives.</summary>
public enum TrackKind
{
    /// <summary>Shots of virtual cameras, each clip naming its camera; the bound camera brain shows the live one.</summary>
    Camera = 0,

    /// <summary>An object shown while one of the track's clips lasts and hidden otherwise.</summary>
    Activation = 1,

    /// <summary>Clips of a clip player, each sampled at its own local time.</summary>
    Animation = 2,

    /// <summary>Another director played inside each clip, at the clip's time scale.</summary>
    Control = 3,
}
