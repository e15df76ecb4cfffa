namespace Corvale.Game.Resources;

/// <summary>One row of the scene table; the f_ fields are its columns in stored order.</summary>
public sealed class Item_t_scene
{
    public uint f_SceneID;
    public uint f_SceneType;
    public string f_SceneName_old = "";
    public string f_Resources = "";
    public string f_Icon = "";
    public ushort f_CameraEffects;
    public string f_Coordinates = "";

    public string f_SceneName => Localization.Get(f_SceneName_old);
}
