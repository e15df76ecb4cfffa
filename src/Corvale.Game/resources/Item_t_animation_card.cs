namespace Corvale.Game.Resources;

/// <summary>One row of the animation_card table; the f_ fields are its columns in stored order.</summary>
public sealed class Item_t_animation_card
{
    public uint f_id;
    public string f_name_old = "";
    public string f_animation = "";
    public byte f_type;
    public uint f_item;
    public string f_load_item = "";
    public string f_load_item_passive = "";
    public byte f_anim_type;
    public byte f_player_count;
    public byte f_ask_gender;
    public byte f_receive_gender;
    public ushort f_cost;
    public uint f_friendship;
    public float f_speed;
    public byte f_Show;
    public byte f_OtherAction;
    public byte f_room_type;

    public string f_name => Localization.Get(f_name_old);
}
