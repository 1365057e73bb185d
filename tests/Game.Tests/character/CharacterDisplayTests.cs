/*
 * Covers the dressing room's CharacterDisplay with the components around it, and the rival dolls
 * of DressroomDollDecor. The display passes one CharacterData record to its cosmetic control and
 * starts the pose through its animation control, so the tests compare record, skeleton and track.
 * Rival dolls draw from the static AllTemplate list: Init fills it and each Setup takes one record
 * while any are left. That list and Resources.Root outlive a single doll, so the order of Init,
 * Setup and root changes matters in those tests.
 */
using System.Numerics;
using Blushbox.Engine;
using Blushbox.TestSupport;

namespace Blushbox.Game.Tests.Character;

public class CharacterDisplayTests : CharacterTestBase
{
    [Fact]
    public void The_default_look_takes_the_characters_default_colours_and_starts_her_pose_at_once()
    {
        var display = CharacterTemplates.InstantiateDressroom();
        Assert.Same(display, CharacterDisplay.Instance);
        var setting = CharacterItemsSetting.Instance;
        // The default colour is listed under hair_f but must end up in the record under "200", the
        // shared hair key.
        var hair = setting.GetCharacterItemsData(4).defaultItemColor[CosmeticCategories.hair_f];

        display.SetupDollDefault(4);

        Assert.Equal((4, "Lv 4"), (display.CharacterId, display.DisplayName));
        Assert.Equal(setting.DefaultItems.Count, display.CharacterData.equipCategories.Count);
        Assert.Equal(Vector4Int.ColorToVector4Int(hair), display.CharacterData.equipCategories["200"].color32);
        Assert.Equal(new Vector4Int(0, 0, 0, 0), display.CharacterData.equipCategories["3"].color32); // eyes: no default colour
        // The expected colour goes through whole bytes and back, because the slot is painted from
        // the stored value and not from the setting's original one.
        Assert.Equal(Vector4Int.ColorToVector4Int(hair).ToColor(), display.CharacterCosmetic.skeleton!.FindSlot("skin_hair_f")!.Color);
        Assert.Equal(Color.White, display.CharacterCosmetic.skeleton.FindSlot("eyes")!.Color); // not Multiply: setup colour
        // Read with no host step, so the looping pose must start in the setup call, without the
        // usual second of idle.
        Assert.Equal(("action_10", true), (display.CharacterAnim.animState!.GetCurrent(0)!.Animation.Name, display.CharacterAnim.animState.GetCurrent(0)!.Loop));
        Assert.Equal("action_10", display.CharacterAnim.CurrentAnimLoop);
    }

    [Fact]
    public void A_character_the_setting_does_not_know_wears_the_defaults_without_stored_colours()
    {
        var display = CharacterTemplates.InstantiateDressroom();
        display.SetupDollDefault(99);
        // An unknown character is an accepted case: the default items are worn, each colour stays
        // at its unset value of four zeros, and no error is logged.
        Assert.All(display.CharacterData.equipCategories.Values, e => Assert.Equal(new Vector4Int(0, 0, 0, 0), e.color32));
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void A_saved_record_is_shared_not_copied_so_equips_reach_the_save()
    {
        var display = CharacterTemplates.InstantiateDressroom();
        var saved = Look(("skin_02", White), ("hair_06", new Vector4Int(201, 167, 235, 255)), ("eyes_03", White));
        // Look gives its records id 1, so this one is marked as belonging to character 2.
        saved.id = 2;

        display.SetupDoll(saved);
        display.EquipCosmeticItem(Item("hat_01"));
        display.ChangeColor(CosmeticCategories.hairGroup, new Color(1f, 1f, 1f, 1f));

        Assert.Same(saved, display.CharacterData);
        Assert.Equal("hat_01", saved.equipCategories["7"].itemId);
        Assert.Equal(White, saved.equipCategories["200"].color32);
        // The test never calls UpdateSkin, so EquipCosmeticItem has to rebuild the doll as well as
        // write the record.
        Assert.NotNull(display.CharacterCosmetic.skeleton!.FindSlot("skin_hat")!.Attachment);
        Assert.Equal("hat_01", display.GetEquipItem(CosmeticCategories.hat)!.item_id);
        Assert.Null(display.GetEquipItem(CosmeticCategories.hair_f)); // stored under "200", not "10"
        // Both hairs use key "200", so the check must compare the item id and not just whether the
        // key is filled.
        Assert.True(display.IsEquipItem(Item("hair_06")));
        Assert.False(display.IsEquipItem(Item("hair_01")));
    }

    [Fact]
    public void The_hint_silhouette_of_the_display_draws_every_piece_black()
    {
        var display = CharacterTemplates.InstantiateDressroom();
        display.SetupDollDefault(1);
        // The display has to carry the black through to the drawn quads itself, as no colour
        // update follows here. The check looks at body and hair quads.
        display.MakeHintCharacter();
        Host.Step();

        var puppet = display.CharacterCosmetic.SkeletonAnimation!;
        Assert.All(puppet.BuildQuads().Where(q => q.Slot.Name.StartsWith("base_") || q.Slot.Name.StartsWith("skin_hair")),
            q => Assert.Equal((0f, 0f, 0f), (q.Color.R, q.Color.G, q.Color.B)));
    }

    [Fact]
    public void A_category_without_a_bone_is_reported_and_gets_the_hip_position()
    {
        var reference = CharacterTemplates.InstantiateDressroom().GetComponent<CategoryBoneSpineReference>()!;
        // Y grows upwards: the hat lies above the eyes and the eyes above the shoes, which shows
        // the positions come from different bones.
        Assert.True(reference.bonesByCategory[CosmeticCategories.hat].Y > reference.bonesByCategory[CosmeticCategories.eyes].Y);
        Assert.True(reference.bonesByCategory[CosmeticCategories.eyes].Y > reference.bonesByCategory[CosmeticCategories.shoes].Y);

        Assert.Equal(reference.bonesByCategory[CosmeticCategories.hat], reference.GetBoneTransform(CosmeticCategories.hat));
        // The pet category has no bone and gets the same position as skin. The exact error list
        // below also proves that the successful hat lookup logged nothing.
        Assert.Equal(reference.bonesByCategory[CosmeticCategories.skin], reference.GetBoneTransform(CosmeticCategories.pet));
        Assert.Equal(["No bone found for category pet, default hip bone will be used."], Logs.Errors);
    }

    /// <summary>
    /// Dirt shows at order 2 and is gone at 3; the default face is still on at 3 and gone at 5.
    /// Order 4 is not covered, so these rows do not fix the exact face threshold.
    /// </summary>
    [Theory]
    [InlineData(2, true, true)]
    [InlineData(3, false, true)]
    [InlineData(5, false, false)]
    public void Opening_the_room_at_an_order_shows_dirt_and_default_face_by_the_thresholds(int order, bool dirt, bool defaultFace)
    {
        var display = CharacterTemplates.InstantiateDressroom();
        display.SetupDollDefault(1);
        var dust = new SceneObject("Dust");
        var messyHair = new SceneObject("Hair");
        // Both objects start hidden, so finding them active can only be the work of Init.
        dust.SetActive(false);
        messyHair.SetActive(false);
        var toggle = new SceneObject("Toggle").AddComponent<ToggleObjectOpenScene>(t => { t._dustDirty = dust; t._hairDirty = messyHair; });

        toggle.Init(order);

        Assert.Equal(order, toggle._orderStep);
        Assert.Equal((dirt, dirt), (dust.ActiveSelf, messyHair.ActiveSelf));
        // Key "4" holds the lips and "2" the brows. The display must be dressed before Init, which
        // replaces these two entries in its record.
        Assert.Equal(defaultFace ? "default_lips" : "lips_01", display.CharacterData.equipCategories["4"].itemId);
        Assert.Equal(defaultFace ? "default_brows" : "brows_01", display.CharacterData.equipCategories["2"].itemId);
        if (defaultFace) Assert.Equal(White, display.CharacterData.equipCategories["4"].color32);
        // A changed record is not enough: the worn skin must really contain an attachment of
        // default_lips, or none of them once the default face is over.
        Assert.Equal(defaultFace, display.CharacterCosmetic.skeleton!.Skin!.Attachments
            .Any(a => display.CharacterCosmetic.TryGetSkin(Item("default_lips"), out var s) && s!.Attachments.Any(x => x.Attachment == a.Attachment)));
    }

    [Fact]
    public void The_hand_hint_hides_at_the_first_press_and_stays_hidden()
    {
        var hand = new SceneObject("Hand").AddComponent<HandAnim>();
        // Three frames without a press show that the hint does not hide by itself.
        Host.Step(3);
        Assert.True(hand.SceneObject.ActiveSelf);

        Host.Pointer.Press(100, 100);
        Host.Step();
        Host.Pointer.Release();
        // The extra frames after the release would reveal a hint that hides merely while the
        // pointer is down.
        Host.Step(3);

        Assert.False(hand.SceneObject.ActiveSelf);
    }
}

public class RivalDollTests : CharacterTestBase
{
    /// <summary>
    /// Counts the files again at each read, under the current Resources.Root. Where a test swaps
    /// the root, read this after the swap is undone.
    /// </summary>
    private static int TemplateFiles => Directory.GetFiles(Path.Combine(Resources.Root, DressroomDollDecor.TemplateFolder), "*.json").Length;

    [Fact]
    public void Each_opening_holds_the_whole_set_once_and_two_dolls_draw_different_templates()
    {
        DressroomDollDecor.Init();
        // One record is missing when the second Init runs and none when the third does. Both must
        // end with exactly one full set, so Init can neither append to the old list nor leave the
        // gap.
        Take();
        DressroomDollDecor.Init();
        DressroomDollDecor.Init();
        // Visit after visit the list stays one set long.
        Assert.Equal(TemplateFiles, DressroomDollDecor.AllTemplate.Count);
        Assert.Equal(TemplateFiles, DressroomDollDecor.AllTemplate.Select(t => t.id).Distinct().Count());

        for (var seed = 0; seed < 20; seed++)
        {
            // The seed varies which templates are drawn, and draining the list first makes every
            // round begin from a refill.
            Rand.Seed(seed);
            while (DressroomDollDecor.AllTemplate.Count > 0) Take();
            DressroomDollDecor.Init();
            var first = CharacterTemplates.InstantiateRival();
            var second = CharacterTemplates.InstantiateRival();
            first.Setup();
            second.Setup();

            Assert.NotSame(first.CharacterData, second.CharacterData);
            Assert.NotEqual(first.CharacterData!.id, second.CharacterData!.id);
            // Each Setup removes the record it took, which is what keeps two dolls in one room
            // from wearing the same template.
            Assert.Equal(TemplateFiles - 2, DressroomDollDecor.AllTemplate.Count);
            Assert.True(first.SceneObject.ActiveSelf);
            foreach (var doll in new[] { first, second })
            {
                Assert.Same(doll.CharacterData, doll._characterCosmeticControl!.CharacterData);
                Assert.InRange(int.Parse(doll._score!.Text), 100, 109);
            }
            SceneObject.DestroyImmediate(first.SceneObject);
            SceneObject.DestroyImmediate(second.SceneObject);
        }
        Assert.Empty(Logs.Errors);
    }

    /// <summary>
    /// Uses up one template: Setup takes it from the list and the doll is then thrown away.
    /// </summary>
    private static void Take()
    {
        var doll = CharacterTemplates.InstantiateRival();
        doll.Setup();
        SceneObject.DestroyImmediate(doll.SceneObject);
    }

    [Fact]
    public void The_scores_cover_100_to_109_and_nothing_else()
    {
        var scores = new HashSet<int>();
        var doll = CharacterTemplates.InstantiateRival();
        for (var i = 0; i < 300; i++)
        {
            // Setup uses up a template, so without a refill the later rounds would run on the
            // default look.
            DressroomDollDecor.Init();
            doll.Setup();
            scores.Add(int.Parse(doll._score!.Text));
        }
        // With ten equally likely scores, the chance that 300 draws miss one is about 10 ×
        // 0.9^300, roughly 2 in 10 trillion. The exact match also rules out 99 and 110.
        Assert.Equal(Enumerable.Range(100, 10), scores.Order());
    }

    [Fact]
    public void A_template_dresses_the_rival_in_its_items_and_colours()
    {
        DressroomDollDecor.Init();
        var doll = CharacterTemplates.InstantiateRival();
        doll.Setup();
        var look = doll._characterCosmeticControl!;
        var hair = look.CharacterData.equipCategories["200"];

        Assert.NotNull(look.skeleton!.FindSlot("base_body")!.Attachment);
        Assert.Equal(hair.color32.ToColor(), look.skeleton.FindSlot("skin_hair_f")!.Color);
        Assert.NotNull(doll.CanvasGroup);
    }

    [Fact]
    public void With_no_templates_left_the_rival_wears_the_default_look_and_says_so()
    {
        var doll = CharacterTemplates.InstantiateRival();
        // Setup runs without an Init before it, so there is no template to take and the fallback
        // look is used.
        doll.Setup();

        Assert.Equal(1, Logs.Count("No rival templates left"));
        Assert.True(doll.SceneObject.ActiveSelf);
        Assert.Equal(CharacterItemsSetting.Instance.DefaultItems.Count, doll.CharacterData!.equipCategories.Count);
        Assert.NotNull(doll._characterCosmeticControl!.skeleton!.FindSlot("skin_hair_f")!.Attachment);
        // An item without a colour is stored as four zeros, which would paint the hair fully
        // transparent. Alpha 1 shows that the fallback look avoids this.
        Assert.Equal(1f, doll._characterCosmeticControl.skeleton.FindSlot("skin_hair_f")!.Color.A);
        Assert.InRange(int.Parse(doll._score!.Text), 100, 109);
    }

    [Fact]
    public void Broken_template_files_are_skipped_and_unknown_items_leave_the_rest_of_the_look()
    {
        var doll = CharacterTemplates.InstantiateRival(); // the doll loads from the real content first
        using var folder = new TempFolder("blushbox-templates");
        var templates = Directory.CreateDirectory(Path.Combine(folder.Path, DressroomDollDecor.TemplateFolder)).FullName;
        // The first file is not JSON, and the second is JSON with the wrong types: text for the id
        // and a list for the map. The third loads, though it names an unknown dress and gives the
        // lips no colour.
        File.WriteAllText(Path.Combine(templates, "a_broken.json"), "{ not json");
        File.WriteAllText(Path.Combine(templates, "b_wrong_shape.json"), """{ "id": "seven", "equipCategories": [] }""");
        File.WriteAllText(Path.Combine(templates, "c_unknown.json"), """
            { "id": 300, "equipCategories": {
                "1": { "itemId": "skin_03", "color32": { "r": 255, "g": 255, "b": 255, "a": 255 } },
                "23": { "itemId": "dress_from_nowhere", "color32": { "r": 1, "g": 2, "b": 3, "a": 4 } },
                "4": { "itemId": "lips_02" } } }
            """);
        var root = Resources.Root;
        Resources.Root = folder.Path;
        // The root is shared by everything that loads content, so it is put back even when Init
        // throws; otherwise later loads would look in a folder that has been deleted.
        try { DressroomDollDecor.Init(); }
        finally { Resources.Root = root; }

        var record = Assert.Single(DressroomDollDecor.AllTemplate);
        Assert.Equal(300, record.id);
        // One error for each unreadable file. The unknown dress is no reason to reject its
        // template.
        Assert.Equal(2, Logs.Errors.Count(e => e.StartsWith("Rival template 'CharacterTemplate/")));

        // Takes record 300, the single template that loaded.
        doll.Setup();
        doll.Setup(); // the list is empty now: the default look, no crash
        Rand.Seed(1);
        // With the root restored, Init must read the real folder again and keep nothing of the
        // temporary set.
        DressroomDollDecor.Init();
        Assert.Equal(TemplateFiles, DressroomDollDecor.AllTemplate.Count);
        // The second Setup gave the doll the default look, so the record is put on again by hand
        // to see how it draws.
        doll._characterCosmeticControl!.CharacterData = record;
        doll._characterCosmeticControl.UpdateSkin();
        doll._characterCosmeticControl.UpdateItemColor();
        Assert.NotNull(doll._characterCosmeticControl.skeleton!.FindSlot("base_body")!.Attachment);
        Assert.NotNull(doll._characterCosmeticControl.skeleton.FindSlot("lips")!.Attachment);
        // The record was worn twice, by the first Setup and just now, but its unknown dress is
        // reported once.
        Assert.Equal(1, Logs.Count("dress_from_nowhere"));
    }
}

public class CharacterDisplayWithoutPuppetTests : CharacterTestBase
{
    [Fact]
    public void A_room_without_its_character_reports_it_and_every_call_is_harmless()
    {
        var display = CharacterDisplay.Instance; // none in the scene: made on the spot, without a puppet
        display.SetupDollDefault(1);
        display.EquipCosmeticItem(Item("hat_01"));
        display.ChangeColor(CosmeticCategories.hairGroup, Color.White);
        display.MakeHintCharacter();
        // No callback fills in the dust and hair objects here, so Init has to cope with their
        // absence as well as with the missing puppet.
        new SceneObject("Toggle").AddComponent<ToggleObjectOpenScene>().Init(1);
        Host.Step();

        // Equipping still reaches the record without a puppet to draw it.
        Assert.Equal("hat_01", display.GetEquipItem(CosmeticCategories.hat)!.item_id);
        // Several of the calls above need the missing components, yet each component is reported
        // once and not once per call.
        Assert.Equal(1, Logs.Count("has no CharacterCosmeticControl"));
        Assert.Equal(1, Logs.Count("has no CharacterAnimControl"));
    }
}
