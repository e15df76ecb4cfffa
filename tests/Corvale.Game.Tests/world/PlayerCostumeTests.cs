/*
 * Checks which item ends up in which slot of a character, how overlapping loads are resolved, and
 * how cloth bones, face pictures and costume clips follow. WantedCostumes holds what was asked for
 * and WornCostumes what is really on; IsLoadingCostumes says that a load is still open. Default
 * items go on within the call, others only after their load, so tests settle before they read
 * Worn. Suits cover several slots, and taking one off lets the defaults return to the slots it
 * leaves free.
 */
using Corvale.Engine.Anim;
using Corvale.Game.World;
using static Corvale.Game.Tests.World.CharacterFixture;
using Slot = Corvale.Game.Kernel.ItemCoustum_2rdType;

namespace Corvale.Game.Tests.World;

public sealed class PlayerCostumeTests : IDisposable
{
    private readonly CharacterFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Copies the worn slots into a plain dictionary, so later changes do not touch the result and
    /// comparisons do not depend on order.
    /// </summary>
    private static Dictionary<Slot, uint> Worn(Player p) => p.WornCostumes.ToDictionary(x => x.Key, x => x.Value);

    [Fact]
    public void A_loaded_character_wears_its_defaults_with_cloth_bound_to_its_own_bones()
    {
        var player = _f.Loaded(Data());

        Assert.True(player.IsLoadComplete);
        Assert.Equal(new Dictionary<Slot, uint> { [Slot.Hair] = Hair, [Slot.Coat] = Coat, [Slot.Pants] = Pants, [Slot.Shoes] = Shoes, [Slot.Skin] = Skin }, Worn(player));
        Assert.NotNull(player.GetBone("Bip001 Head"));
        var coat = player.GetWornCostume(Slot.Coat)!.CostumeObj!.GetComponentInChildren<SkinnedMeshRenderer>()!;
        // The coat's bone must be the wearer's own head bone, the same object, so that the cloth
        // follows when the character is animated.
        Assert.Same(player.GetBone("Bip001 Head"), coat.Bones[1]);
        Assert.Equal(((byte)230, (byte)200, (byte)180, (byte)255), player.SkinColor);
        // The property is read twice on purpose: it must return the same transform each time, not
        // make a new one per call.
        Assert.Same(player.FootTrans, player.FootTrans);
        Assert.Same(player.FootTrans, player.PlayerShadow!.Parent);
        Assert.Equal(1.5f, player.TopTrans.LocalPosition.Y);
        Assert.Equal(PlayerStateType.Idle, player.StateCtrl!.CurrState!.State);
        Assert.False(player.IsLoadingCostumes);
    }

    [Fact]
    public void A_cloth_model_stands_turned_under_its_wearer_and_its_skin_stays_on_the_wearers_bones()
    {
        var player = _f.Loaded(Data());
        var coat = player.GetWornCostume(Slot.Coat)!.CostumeObj!;
        var skin = coat.GetComponentInChildren<SkinnedMeshRenderer>()!;

        var turn = Corvale.Engine.Objects.Transform.FromEuler(new System.Numerics.Vector3(270, 0, 0));
        // A rotation and its negated quaternion turn things the same way, so the absolute dot
        // product is taken; a value near 1 means equal turns.
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(turn, coat.Transform.LocalRotation)) > 0.99999f);

        // The drawn skin lies where the wearer's bones put it, whatever the model's own turn.
        var world = skin.DrawnMesh!.Vertices.Select(v => System.Numerics.Vector3.Transform(v, skin.Transform.LocalToWorld)).ToArray();
        var mesh = skin.SharedMesh!;
        var bones = skin.Bones;
        // Works out each vertex by hand: bind pose first, then the bone's world matrix, added up
        // by weight over at most four bones. Bones 1 to 3 are looked up only when their weight is
        // above zero, so an unused index does no harm.
        var expected = mesh.BindMesh.Vertices.Select((v, i) =>
        {
            var w = mesh.Weights[i];
            System.Numerics.Vector3 On(int b) => System.Numerics.Vector3.Transform(v, mesh.BindPoses[b] * bones[b]!.LocalToWorld);
            return (On(w.Bone0) * w.Weight0) + (w.Weight1 > 0 ? On(w.Bone1) * w.Weight1 : default) + (w.Weight2 > 0 ? On(w.Bone2) * w.Weight2 : default)
                + (w.Weight3 > 0 ? On(w.Bone3) * w.Weight3 : default);
        }).ToArray();
        Assert.All(world.Zip(expected), p => Assert.True(System.Numerics.Vector3.Distance(p.First, p.Second) < 1e-3f, $"{p.First} vs {p.Second}"));
    }

    [Fact]
    public void Coat_a_then_b_while_a_loads_wears_only_b()
    {
        var player = _f.Loaded(Data());

        player.LoadAndPutOnCostume([CoatA]);
        // The second request comes with no settling in between, so both coats are wanted while the
        // first is still loading. Whichever load ends first, only the last request may stay on.
        player.LoadAndPutOnCostume([CoatB]);
        Assert.True(player.IsLoadingCostumes);
        _f.Settle(player);

        Assert.Equal(CoatB, Worn(player)[Slot.Coat]);
        Assert.Equal(CoatB, player.WantedCostumes[Slot.Coat]);
    }

    [Fact]
    public void A_b_a_in_quick_succession_wears_a_once()
    {
        var player = _f.Loaded(Data());

        player.LoadAndPutOnCostume([CoatA]);
        player.LoadAndPutOnCostume([CoatB]);
        player.LoadAndPutOnCostume([CoatA]);
        _f.Settle(player);

        Assert.Equal(CoatA, Worn(player)[Slot.Coat]);
        // The slot alone would not show a coat attached twice by its two requests, so the
        // renderers under the character are counted too.
        Assert.Single(player.EntityObject!.GetComponentsInChildren<SkinnedMeshRenderer>(), r => r.SceneObject.Name == "m_coat_a_mesh");
    }

    [Fact]
    public void The_full_suit_takes_off_four_slots_and_putting_it_off_brings_the_defaults_back()
    {
        var player = _f.Loaded(Data());
        // The overalls go on first, so the full suit has to displace another suit and not just the
        // defaults.
        player.LoadAndPutOnCostume([All]);
        _f.Settle(player);

        player.LoadAndPutOnCostume([AllBody]);
        _f.Settle(player);
        Assert.Equal(new Dictionary<Slot, uint> { [Slot.AllBody] = AllBody, [Slot.Skin] = Skin }, Worn(player));
        // The displaced overalls must leave the wanted set too, or they would still count as asked
        // for once the suit comes off.
        Assert.False(player.WantedCostumes.ContainsKey(Slot.All));

        // Nothing is settled after this call: the defaults need no load and are back on when it
        // returns.
        player.PutOffOneCostume(Slot.AllBody);
        Assert.Equal(new Dictionary<Slot, uint> { [Slot.Hair] = Hair, [Slot.Coat] = Coat, [Slot.Pants] = Pants, [Slot.Shoes] = Shoes, [Slot.Skin] = Skin }, Worn(player));
        Assert.Equal(Coat, player.WantedCostumes[Slot.Coat]);
    }

    /// <summary>
    /// Each row gives the suit worn at first, the item put on over it, and what one other slot must
    /// then hold.
    /// </summary>
    [Theory]
    [InlineData(All, PantsP, Slot.Coat, Coat)] // trousers over overalls: the default coat comes back
    [InlineData(All, CoatA, Slot.Pants, Pants)]
    [InlineData(UpBody, PantsP, Slot.Hair, 0u)] // the hooded top keeps hair and coat covered
    [InlineData(UpBody, Hair, Slot.Coat, Coat)] // the default hair, worn at once, brings the default coat back
    public void Putting_on_a_covered_slot_takes_the_suit_off(uint suit, uint item, Slot slot, uint expected)
    {
        var player = _f.Loaded(Data(suit));
        _f.Settle(player);

        player.LoadAndPutOnCostume([item]);
        _f.Settle(player);

        // An empty slot reads as 0. The third row relies on this: UpBody covers hair and coat but
        // not trousers, so putting trousers on leaves the suit in place and the hair slot empty.
        Assert.Equal(expected, Worn(player).GetValueOrDefault(slot));
    }

    [Fact]
    public void Default_items_wear_without_a_load_and_a_change_to_what_is_worn_changes_nothing()
    {
        var player = _f.Loaded(Data(CoatA));
        _f.Settle(player);
        List<uint> same = [Hair, CoatA, Pants, Shoes, Skin];

        player.ChangeAllCostume(same);
        Assert.False(player.IsLoadingCostumes);
        // The caller's list must come back unchanged, so ChangeAllCostume may not use it as its
        // own working list.
        Assert.Equal([Hair, CoatA, Pants, Shoes, Skin], same);
        Assert.Equal(CoatA, Worn(player)[Slot.Coat]);

        player.LoadAndPutOnCostume([Coat]);
        // Coat is one of the defaults, so it replaces CoatA within the call and no load is open.
        Assert.False(player.IsLoadingCostumes);
        Assert.Equal(Coat, Worn(player)[Slot.Coat]);
    }

    /// <summary>
    /// Both orders are run, because an item that wrote over the whole face renderer would pass in
    /// one order and fail in the other.
    /// </summary>
    [Theory]
    [InlineData(BlueEyes, DarkBrows)]
    [InlineData(DarkBrows, BlueEyes)]
    public void Each_face_item_shows_in_its_own_slot_of_the_face_renderer_whatever_goes_on_last(uint first, uint second)
    {
        var player = _f.Loaded(Data());
        player.LoadAndPutOnCostume([first]);
        _f.Settle(player);
        player.LoadAndPutOnCostume([second]);
        _f.Settle(player);

        var face = player.EntityObject!.Find("b_face_000")!.GetComponent<SkinnedMeshRenderer>()!;
        // One texture id per material slot of the face; 0 means that no picture was set there and
        // the slot shows its own material.
        int[] drawn = [.. Enumerable.Range(0, face.MaterialCount).Select(face.TextureFor)];

        // The cheeks and mouth keep their own materials; the eyes and brows show two different pictures.
        Assert.Equal(0, drawn[0]);
        Assert.Equal(0, drawn[3]);
        Assert.NotEqual(0, drawn[1]);
        Assert.NotEqual(0, drawn[2]);
        Assert.NotEqual(drawn[1], drawn[2]);
    }

    [Fact]
    public void Without_vehicles_a_vehicle_item_is_ignored_everywhere()
    {
        var data = Data(Vehicle);
        // The flag has to be cleared before loading, since the vehicle is already among the items
        // the character starts with. The item is then left out of the wanted set, so no load for
        // it is ever open.
        data.loadVehicle = false;
        var player = _f.Loaded(data);

        Assert.False(player.WantedCostumes.ContainsKey(Slot.Vehicle));
        Assert.Null(player.CurrentVehicle);
        Assert.False(player.IsLoadingCostumes);
    }

    [Fact]
    public void A_member_record_copied_into_a_character_keeps_its_own_lists()
    {
        var member = new global::Corvale.Game.Net.Records.RoomPlayerInfo { m_listClothes = [CoatA], m_listModelItems = [Hair] };
        var data = ScenePlayer.GetCharacterPlayerData(member);

        // The record is changed after the copy. Shared lists would show CoatB added to the worn
        // items and Hair missing from the defaults.
        member.m_listClothes.Add(CoatB);
        member.m_listModelItems.Clear();

        Assert.Equal([CoatA], data.putonCloths);
        Assert.Equal([Hair], data.defaultCloths);
    }

    /// <summary>
    /// The result tells whether the changed slot takes the clips over from the first. A vehicle
    /// takes them from a coat but not the reverse, and on a tie the first keeps them.
    /// </summary>
    [Theory]
    [InlineData(Slot.Coat, Slot.Vehicle, true)]
    [InlineData(Slot.Vehicle, Slot.Coat, false)]
    [InlineData(Slot.Coat, Slot.Coat, false)] // equal priority keeps the first
    [InlineData(Slot.Eye, Slot.Hair, true)] // no priority is beaten by any
    [InlineData(Slot.Hair, Slot.Eye, false)]
    public void Costume_clips_go_to_the_lowest_priority_number(Slot origin, Slot change, bool takes) =>
        Assert.Equal(takes, Player.CompareCostumesAnimType(origin, change));

    [Fact]
    public void A_costume_idle_wins_while_worn_and_the_rest_clip_goes_with_the_item_that_brought_it()
    {
        var player = _f.Loaded(Data());
        Assert.Equal("idle", player.GetIdleAnimName());
        Assert.Equal("", player.GetRandomXiuxianAnimName());
        player.LoadAndPutOnCostume([CoatA]);
        // There is no settling before this check: costume clip names follow the request at once,
        // not the finished load.
        Assert.Equal("fs_12_xiuxian", player.GetRandomXiuxianAnimName());

        player.LoadAndPutOnCostume([DanceCoat]);
        Assert.Equal("fs_80_daiji", player.GetIdleAnimName());
        Assert.True(player.NeedCheckAnim);
        // The dance coat brings an idle clip but no rest clip, and the one from CoatA has gone
        // together with that coat.
        Assert.Equal("", player.GetRandomXiuxianAnimName());

        // The default coat comes back as a default: restored defaults bring no costume clips.
        player.PutOffOneCostume(Slot.Coat);
        Assert.Equal("idle", player.GetIdleAnimName());
        Assert.Equal("", player.GetRandomXiuxianAnimName());
    }

    [Fact]
    public void Without_a_move_item_the_walk_is_zou_at_2_outside_the_capital()
    {
        var player = _f.Loaded(Data());

        Assert.Equal("zou", player.GetMoveAnimName());
        Assert.Equal(2f, player.MoveSpeed);
    }

    [Fact]
    public void Destroying_a_character_leaves_no_objects_and_a_late_load_does_nothing()
    {
        // The character is made directly because the fixture's Loaded would wait for the load, and
        // here it must still be running when Destroy is called.
        var player = new Player(Data(CoatA));
        player.LoadAsset(null);
        player.Destroy();
        // Thirty frames give the open loads time to come back; none of them may create an object
        // or mark the character as loaded.
        _f.Step(30);

        Assert.Null(player.EntityObject);
        Assert.False(player.IsLoadComplete);
    }
}
