/*
 * Opens the role list from a slot button of the main window and checks its cards, its paging and
 * what a pick does to the three chosen roles. Tests change the story data first and open the list
 * afterwards, so the cards are built from the changed data. A pick is a click on the node named
 * after the role's id; it closes the list and leaves the main window on top. The expected values
 * rest on the start choice of 100, 116 and 112 in slots 0, 1 and 2.
 */
using FourAltars.Data;
using FourAltars.Platform.UI;
using FourAltars.Shell;
using FourAltars.UI;

namespace FourAltars.Tests.UI;

/// <summary>
/// Tests of one xUnit collection do not run side by side, which these need because they change
/// StoryManager.Instance and the localisation tables.
/// </summary>
[Collection("Singletons")]
public sealed class RoleListTests : IDisposable
{
    private readonly MenuWorld w = new();

    public void Dispose() => w.Dispose();

    private UIRoleList Open(int slot)
    {
        w.OpenMain();
        w.Click("RoleBtn_" + slot);
        return w.TopAs<UIRoleList>();
    }

    /// <summary>
    /// Single makes a missing card, or two cards for one role, fail the test here and not in a
    /// later comparison.
    /// </summary>
    private static UnitAttrCtrl Card(UIRoleList list, int id) => list.RoleCards.Single(c => c.curRoleDataId == id);

    [Fact]
    public void TheRingMarksExactlyTheThreeChosenRoles()
    {
        w.Story.UpdatePlayerSelectedRoleByIndex(2, 108);
        UIRoleList list = Open(0);
        Assert.Equal(MenuWorld.ROLE_IDS, list.RoleCards.Select(c => c.curRoleDataId));
        // The ids come out in card order, not slot order, because the cards are filtered and not
        // the slots.
        Assert.Equal(new[] { 100, 116, 108 }, list.RoleCards.Where(c => c.GrowRingObj.ActiveSelf).Select(c => c.curRoleDataId));
    }

    /// <summary>
    /// Role 112 starts in slot 2. Picking it for slot 0 sends slot 0's old role 100 to slot 2, so
    /// no role is held twice, and slot 1 keeps 116.
    /// </summary>
    [Fact]
    public void PickingARoleFromAnotherSlotSwapsTheTwo()
    {
        UIRoleList list = Open(0);
        w.Click("112");
        Assert.True(list.IsDestroyed);
        Assert.Equal(112, w.Story.GetPlayerSelectedRoleInfosByIndex(0)!.DataId);
        Assert.Equal(116, w.Story.GetPlayerSelectedRoleInfosByIndex(1)!.DataId);
        Assert.Equal(100, w.Story.GetPlayerSelectedRoleInfosByIndex(2)!.DataId);
        Assert.Equal(new[] { "Life", "Range", "Attack" }, ((UIMainScene)w.Top!).RoleNameLbls.Select(l => l.Text));
    }

    [Fact]
    public void CardsShowRarityTrophiesAndTheNumbersOfTheFirstTroopType()
    {
        // Just role 116 gets trophies, so its card must show the count while the card of role 100
        // hides the trophy mark.
        w.Story.GetRoleInfos(116, 0)!.Trophy = 17;
        UIRoleList list = Open(0);

        UnitAttrCtrl footman = Card(list, 100);
        Assert.Equal("Attack", footman.NameLbl.Text);
        Assert.Equal(new[] { true, false, false }, Rarity(footman));
        Assert.False(footman.TrophyObj.ActiveSelf);
        Assert.Equal("M_HUMAN_FOOTMAN", footman.UnitIcon.SpriteName);
        Assert.Equal(("60", "120", "1", "9 x 3"), (footman.ATKLbl.Text, footman.LiveLbl.Text, footman.ATKRangeLbl.Text, footman.StrengthLbl.Text));
        Assert.Equal(("Ground", "Single Target"), (footman.ATKTypeLbl.Text, footman.BulletTypeLbl.Text));
        Assert.True(footman.DescObj.ActiveSelf);
        Assert.Equal("Ground", footman.DescLbl.Text);

        UnitAttrCtrl griffin = Card(list, 116);
        Assert.Equal(new[] { false, true, false }, Rarity(griffin));
        Assert.True(griffin.TrophyObj.ActiveSelf);
        Assert.Equal("17", griffin.TrophyLbl.Text);
        Assert.Equal(("80", "Ground & Air", "Single Target"), (griffin.ATKLbl.Text, griffin.ATKTypeLbl.Text, griffin.BulletTypeLbl.Text));
        Assert.False(griffin.DescObj.ActiveSelf);

        UnitAttrCtrl mage = Card(list, 112);
        Assert.Equal(new[] { false, false, true }, Rarity(mage));
        Assert.Equal(("90", "Ground & Air", "Area Splash", "6 x 3"), (mage.ATKLbl.Text, mage.ATKTypeLbl.Text, mage.BulletTypeLbl.Text, mage.StrengthLbl.Text));

        // A role whose troop type has no data keeps its card, without numbers.
        UnitAttrCtrl lich = Card(list, 104);
        Assert.Equal(("-", "-", "-"), (lich.ATKLbl.Text, lich.LiveLbl.Text, lich.ATKTypeLbl.Text));

        // The list stays open during the switch, so the same card object must take on the new
        // texts within one frame.
        LocalizationLoader.SetLanguage(LocalizationLoader.LANGUAGE_CHINESESIMPLIFIED);
        w.Frame();
        Assert.Equal(("地面与空中", "范围溅射"), (mage.ATKTypeLbl.Text, mage.BulletTypeLbl.Text));
    }

    /// <summary>
    /// The order is normal, epic, legendary; comparing all three marks also catches two being lit
    /// together.
    /// </summary>
    private static bool[] Rarity(UnitAttrCtrl c) =>
        new[] { c.RarityNormalObj.ActiveSelf, c.RarityEpicObj.ActiveSelf, c.RarityLegendaryObj.ActiveSelf };

    /// <summary>
    /// The raw description is the key into the language table, so the lookup has to come first:
    /// with the semicolon already replaced, the key "Slow;sturdy" would not be found. The text
    /// found, "Slow; sturdy; loyal", then becomes "Slow, sturdy, loyal".
    /// </summary>
    [Fact]
    public void DescriptionIsLocalisedThenItsSemicolonsBecomeCommas()
    {
        StoryManager.Instance.rolesDataDict[104].Desc = "Slow;sturdy";
        // The whole English table is read again and extended by one entry, so setting it keeps the
        // other texts.
        var english = LocalizationLoader.ParseTables(File.ReadAllText(MenuWorld.TextsPath())).Single(t => t.language == "English").table;
        english["Slow;sturdy"] = "Slow; sturdy; loyal";
        Localization.SetTable("English", english);
        UIRoleList list = Open(0);
        Assert.Equal("Slow, sturdy, loyal", Card(list, 104).DescLbl.Text);
    }

    [Fact]
    public void ManyRolesArePagedAndTheListOpensOnThePageOfTheSlotsRole()
    {
        // Six more roles join the six of ROLE_IDS. A page holds eight cards, so the first shows
        // the six and 120 and 121, and the second shows 122 to 125.
        StoryData story = StoryManager.Instance.storiesDataDict[1];
        for (int id = 120; id < 126; id++)
        {
            story.PlayerRolesDataIdList.Add(id);
            StoryManager.Instance.rolesDataDict[id] = new StoryData.RoleData { Id = id, Name = "Range", UTypeArray = new[] { TroopType.M_HUMAN_KNIGHT } };
        }
        // Role 124 is the eleventh in the list, index 10, which puts it on page index 1; the label
        // counts from one and reads "2 / 2".
        w.Story.UpdatePlayerSelectedRoleByIndex(2, 124);
        UIRoleList list = Open(2);
        Assert.Equal(12, list.RoleCards.Count);
        Assert.Equal(2, list.PageCount);
        Assert.Equal(1, list.CurPage);
        Assert.Equal(4, list.RoleCards.Count(c => c.ActiveSelf));
        Assert.Contains("2 / 2", w.Drawn);
        Assert.False(list.NextPageBtn.Enabled);

        w.Click("PrevPageBtn");
        Assert.Equal(0, list.CurPage);
        Assert.Equal(MenuWorld.ROLE_IDS.Concat(new[] { 120, 121 }), list.RoleCards.Where(c => c.ActiveSelf).Select(c => c.curRoleDataId));
        w.Click("121");
        // Turning the page must not lose the slot the list was opened for.
        Assert.Equal(121, w.Story.GetPlayerSelectedRoleInfosByIndex(2)!.DataId);
    }

    [Fact]
    public void TheChooseRoleHintGoesOnceARoleWasPicked()
    {
        UIRoleList first = Open(1);
        Assert.True(first.ChooseRoleTutObj.ActiveInHierarchy);
        // Slot 1 already holds 116, so confirming the current role also counts as a pick and ends
        // the hint.
        w.Click("116");
        w.Click("RoleBtn_0");
        Assert.False(w.TopAs<UIRoleList>().ChooseRoleTutObj.ActiveInHierarchy);
    }
}
