/*
 * Walks the level selection of the main scene as a player would, in a headless host with no
 * window. The constructor loads the scene and clicks the title's Play, so a test begins with the
 * selection panel open. Tests then change the rows or progress held by GameMgr, act through
 * clicks, wheel and pointer, and read the entries, tabs and pager back. A change to the rows
 * reaches the panel when a tab is clicked or the panel is reopened, so such a step follows
 * AddNormalRows. Input set on the host takes effect in the next Frame, while UiInput.Click acts at
 * once.
 */
using System.Numerics;
using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Data;
using Counterweight.Game.Play;
using Counterweight.Game.Tests.Content;
using Counterweight.Game.Ui;
using Counterweight.Tooling.Scripting;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Tests.Ui;

/// <summary>
/// The level selection of the shipped main scene: entries made per row and reused, one selected entry and tab,
/// locks that follow the saved progress, and a list of any length paged by the wheel, drag and arrows.
/// </summary>
public sealed class LevelSelectionTests : ContentTestBase
{
    /// <summary>
    /// Made by the constructor and owned by the test. It holds the world that m_Mgr and m_Panel
    /// live in, so neither is of use after Dispose.
    /// </summary>
    private readonly HeadlessHost m_Host;
    private readonly GameMgr m_Mgr;
    private readonly SelectScenePanel m_Panel;

    /// <summary>
    /// xUnit makes a new instance for each test, so rows added or progress set in one test do not
    /// carry over through these fields.
    /// </summary>
    public LevelSelectionTests()
    {
        // English is chosen before the load because the title then opens without waiting for a
        // login, and its Play button can be clicked right away.
        LanguageChoice.StartIn(Counterweight.Game.Data.GlobalEnum.Language.EN);
        m_Host = new HeadlessHost();
        // Has to come before LoadScene: the scene is loaded into the world that this call sets up.
        EngineBootstrap.Install(m_Host.World);
        Assert.True(m_Host.World.LoadScene(HeadlessPlay.MainScene));
        m_Host.Frame();
        m_Mgr = GameMgr.Instance!;
        // The managers are looked up only after the scene is loaded and a frame has run; before
        // that there is no scene object to find.
        var ui = UIManager.Instance!;
        Assert.True(UiInput.Click(ui.BeginPanel!.PlayBtn));
        m_Host.Frame();
        m_Panel = ui.SelectScenePanel!;
        Assert.True(m_Panel.IsOpen);
    }

    /// <summary>
    /// Undoes the set-up in reverse: the base constructor ran before the host was made, so the host
    /// goes first and the base clean-up last.
    /// </summary>
    public override void Dispose()
    {
        m_Host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Filters by the active flag and keeps the list's order. Entries on other pages count as
    /// shown, because paging fades them through their CanvasGroup and leaves them active. The
    /// result is a copy, so it does not change when entries are hidden later.
    /// </summary>
    private static List<SceneItem> Shown(IReadOnlyList<SceneItem> items) => items.Where(i => i.GameObject.ActiveSelf).ToList();

    /// <summary>
    /// Index 0 is the tab of the normal levels, index 1 the tab of the explorer levels.
    /// </summary>
    private ButtonItem Tab(int index) => m_Panel.m_ButtonItems[index];

    /// <summary>More normal levels than the table ships, copies of the first row under new ids.</summary>
    private void AddNormalRows(int count)
    {
        var first = m_Mgr.NormalWirings[0];
        // New ids start one above the highest in the table, so they cannot clash: if the highest
        // is 1012, two added rows get 1013 and 1014.
        int next = m_Mgr.NormalWirings.Max(r => r.Id) + 1;
        for (int i = 0; i < count; i++)
            m_Mgr.NormalWirings.Add(new WiringTableTable { Id = next + i, ChapterName = $"Level x{i}", ScName = $"第x{i}关", ResPath = first.ResPath, PrefabPath = first.PrefabPath });
    }

    /// <summary>
    /// Follows the entries through a switch of tabs and back, then through a table that grows by
    /// two rows and shrinks again.
    /// </summary>
    [Fact]
    public void Entries_are_made_once_per_row_and_reused_and_surplus_ones_are_hidden()
    {
        // Kept as numbers, since the table itself changes length further down.
        int normal = m_Mgr.NormalWirings.Count, explorer = m_Mgr.ExplorerWirings.Count;
        Assert.Equal(normal, Shown(m_Panel.NormalLevelItems).Count);
        Assert.Equal(m_Mgr.NormalWirings.Select(r => r.Id), Shown(m_Panel.NormalLevelItems).Select(i => i.Table!.Id));
        // A copy of the list, so that the comparison after the tab switches is against the entries
        // as they were and not of the list with itself.
        var made = m_Panel.NormalLevelItems.ToList();

        UiInput.Click(Tab(1).GetComponent<UIButton>());
        Assert.Empty(Shown(m_Panel.NormalLevelItems));
        Assert.Equal(explorer, Shown(m_Panel.ExplorerLevelItems).Count);
        Assert.Equal(GameType.Explorer, m_Mgr.GameType);

        UiInput.Click(Tab(0).GetComponent<UIButton>());
        Assert.Equal(made, m_Panel.NormalLevelItems);

        // The table grows, but the panel makes the two further entries only when the click on the
        // tab refreshes it.
        AddNormalRows(2);
        UiInput.Click(Tab(0).GetComponent<UIButton>());
        Assert.Equal(normal + 2, Shown(m_Panel.NormalLevelItems).Count);
        // The added rows stand at the end, so removing two from index normal restores the table
        // exactly.
        m_Mgr.NormalWirings.RemoveRange(normal, 2);
        UiInput.Click(Tab(0).GetComponent<UIButton>());
        // Surplus entries stay in the list and are merely hidden: with 12 rows at the start, the
        // list still holds 14 entries while 12 are shown.
        Assert.Equal(normal + 2, m_Panel.NormalLevelItems.Count);
        Assert.Equal(normal, Shown(m_Panel.NormalLevelItems).Count);
    }

    [Fact]
    public void One_entry_and_one_tab_are_marked_selected()
    {
        var second = m_Mgr.NormalWirings[1];
        // Progress is moved to the second row first, which puts that row among the unlocked ones
        // before it is selected.
        m_Mgr.PlayerInfo!.SetLevelId(second.Id);
        m_Mgr.SelectScene(second);
        foreach (var item in Shown(m_Panel.NormalLevelItems))
        {
            // The mark is checked on the other entries too, so a selection that left the former
            // entry enlarged or its effect on would fail here.
            bool selected = item.Table!.Id == second.Id;
            Assert.Equal(selected ? SceneItem.SelectedScale : 1f, item.Transform.LocalScale.X, 3);
            Assert.Equal(selected, item.m_SelectEffect!.ActiveSelf);
        }
        var normalTab = Tab(0);
        var explorerTab = Tab(1);
        // The two tabs swap their colours: the selected one has the tint on its image and a white
        // label, the other a white image and the tint on its label.
        Assert.True(normalTab.IsSelected);
        Assert.Equal(ButtonItem.SelectedScale, normalTab.Transform.LocalScale.X, 3);
        Assert.Equal(normalTab.Changecolor, normalTab.GetComponent<Image>()!.Color);
        Assert.Equal(Color.White, normalTab.GetComponentInChildren<RichLabel>()!.Color);
        Assert.False(explorerTab.IsSelected);
        Assert.Equal(Color.White, explorerTab.GetComponent<Image>()!.Color);
        Assert.Equal(explorerTab.Changecolor, explorerTab.GetComponentInChildren<RichLabel>()!.Color);

        // This game type belongs to neither tab, so both have to lose the mark.
        m_Panel.UpdateButtonItems(GameType.Test);
        Assert.False(normalTab.IsSelected || explorerTab.IsSelected);
    }

    [Fact]
    public void Locks_follow_the_saved_progress_and_explorer_levels_are_always_open()
    {
        var rows = m_Mgr.NormalWirings;
        // Progress stands at index 1, so entries 0 and 1 are open and those from index 2 on are
        // locked. The click on the tab then refreshes the locks.
        m_Mgr.PlayerInfo!.SetLevelId(rows[1].Id);
        UiInput.Click(Tab(0).GetComponent<UIButton>());
        var items = Shown(m_Panel.NormalLevelItems);
        for (int k = 0; k < items.Count; k++)
        {
            Assert.Equal(k > 1, items[k].Locked);
            // The mask has to agree with the lock, as it is what the player sees of it.
            Assert.Equal(k > 1, items[k].m_Mask!.GameObject.ActiveSelf);
        }

        // Taken before the click on a locked entry, to show that the click raises the tip and
        // leaves the selection where it was.
        int before = m_Mgr.CurStructureEntity!.Id;
        UiInput.Click(items[2].ItemButton);
        Assert.Equal(SceneItem.LockedTip, UIManager.Instance!.Tippanel!.LastTip);
        Assert.Equal(before, m_Mgr.CurStructureEntity!.Id);
        UiInput.Click(items[1].ItemButton);
        Assert.Equal(rows[1].Id, m_Mgr.CurStructureEntity!.Id);

        // Progress still stands at the second normal row here, and it has no effect on the
        // explorer entries.
        UiInput.Click(Tab(1).GetComponent<UIButton>());
        Assert.All(Shown(m_Panel.ExplorerLevelItems), i =>
        {
            Assert.False(i.Locked);
            Assert.False(i.m_Mask!.GameObject.ActiveSelf);
            Assert.True(i.ItemButton!.Interactable);
        });
    }

    [Fact]
    public void A_long_list_is_paged_by_wheel_drag_and_arrows_and_only_the_shown_page_takes_clicks()
    {
        // Forty more rows are meant to overflow a page; the check on PageCount below reports it if
        // a layout ever has room for them all.
        AddNormalRows(40);
        UiInput.Click(Tab(0).GetComponent<UIButton>());
        m_Host.Frame();
        var pager = m_Panel.Pager!;
        // Entries are in row order, so the index k into this list is also the index that PageOf
        // expects.
        var items = Shown(m_Panel.NormalLevelItems);
        Assert.True(pager.PageCount > 1, $"{items.Count} entries fit on one page of {pager.PerPage}");
        Assert.Equal(0, pager.Page);

        // Compares each entry's state with the page the pager says it is on. An entry of the
        // current page must be visible, take raycasts and be reachable by a click; one of another
        // page must fail at least one of the first two.
        void OnlyPageShown()
        {
            for (int k = 0; k < items.Count; k++)
            {
                bool onPage = pager.PageOf(k) == pager.Page;
                var group = items[k].GetComponent<CanvasGroup>()!;
                Assert.Equal(onPage, group.Alpha > 0f && group.BlocksRaycasts);
                if (onPage) Assert.True(UiInput.IsReachable(items[k].ItemButton!), $"entry {k} on the shown page cannot be clicked");
            }
        }
        OnlyPageShown();

        // One wheel step down turns one page forward. The wheel is read during the frame, whereas
        // the arrow clicks below turn the page without one.
        m_Host.Input.PendingWheel = -1f;
        m_Host.Frame();
        Assert.Equal(1, pager.Page);
        OnlyPageShown();
        UiInput.Click(pager.PrevBtn);
        Assert.Equal(0, pager.Page);
        UiInput.Click(pager.NextBtn);
        Assert.Equal(1, pager.Page);

        // A drag to the right turns back a page; the press on an entry does not select it.
        int selected = m_Mgr.CurStructureEntity!.Id;
        // The drag has to begin on an entry of page 1, now shown. A page holds at most PerPage
        // entries, so this index cannot be on page 0: with 6 to a page, entries 0 to 5 are the
        // most that page 0 can hold.
        var from = UiInput.ScreenCenter(items[pager.PerPage].ItemButton!);
        // The pointer gets a frame to arrive before the button goes down, so the press begins on
        // the entry and the jump there is not part of the drag.
        m_Host.Input.Pointer = from;
        m_Host.Frame();
        m_Host.Input.Buttons[0] = true;
        m_Host.Frame();
        // Ten moves of 20 pixels, a frame apiece, end 200 pixels to the right of the press. The
        // release follows in a frame of its own.
        for (int i = 1; i <= 10; i++) { m_Host.Input.Pointer = from + new Vector2(20f * i, 0); m_Host.Frame(); }
        m_Host.Input.Buttons[0] = false;
        m_Host.Frame();
        Assert.Equal(0, pager.Page);
        // The press and the release must not count as a click on the entry.
        Assert.Equal(selected, m_Mgr.CurStructureEntity!.Id);

        // Selecting a level on a later page turns to its page.
        m_Mgr.PlayerInfo!.SetLevelId(items[^1].Table!.Id);
        m_Mgr.SelectScene(items[^1].Table!);
        // Pages count from 0, so the last entry is on page PageCount - 1.
        Assert.Equal(pager.PageCount - 1, pager.Page);
        OnlyPageShown();
    }

    [Fact]
    public void A_page_holds_one_chapter_and_its_label_names_the_chapter()
    {
        AddNormalRows(40);
        UiInput.Click(Tab(0).GetComponent<UIButton>());
        m_Host.Frame();
        var pager = m_Panel.Pager!;
        var rows = m_Mgr.NormalWirings;
        var chapters = ChapterList.Load(Resources.Root);
        // A negative index means that the row is in no chapter. The checks below need a real
        // chapter, hence the assertion that follows.
        int first = chapters.IndexOf(rows[0]);
        Assert.True(first >= 0, "the first level belongs to no chapter");
        // The last row that shares the first row's chapter. There must be a row after it, or there
        // would be no chapter boundary to test and last + 1 would be out of range.
        int last = rows.ToList().FindLastIndex(r => chapters.IndexOf(r) == first);
        Assert.True(last + 1 < rows.Count);

        // Entries of two chapters never share a page: the next chapter (here the added rows) starts a page of its own.
        for (int k = 1; k < rows.Count; k++)
            if (pager.PageOf(k) == pager.PageOf(k - 1)) Assert.Equal(chapters.IndexOf(rows[k - 1]), chapters.IndexOf(rows[k]));
        Assert.NotEqual(pager.PageOf(last), pager.PageOf(last + 1));

        // Back to the first page, whose label must begin with the chapter's name; what follows the
        // name is left open.
        pager.SetPage(0);
        Assert.StartsWith(chapters.Chapters[first].Name, pager.PageLabel!.Text);
        Assert.True(pager.PageLabel.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_selection_opens_on_the_level_last_played_or_else_on_the_next_to_play_and_on_its_page()
    {
        AddNormalRows(40);
        var rows = m_Mgr.NormalWirings;
        var pager = m_Panel.Pager!;
        // Progress moves while the panel is open, so it is closed and opened again to make it
        // choose its entry anew.
        m_Mgr.PlayerInfo!.SetLevelId(rows[30].Id);
        m_Panel.Close();
        m_Panel.Open();
        m_Host.Frame();
        Assert.Equal(rows[30].Id, m_Mgr.CurStructureEntity!.Id); // never played this run: the next to play
        Assert.Equal(pager.PageOf(30), pager.Page);
        Assert.True(pager.Page > 0);

        Assert.True(LevelStarter.Start(rows[5].Id, GameType.Cut));
        // Waits until the level is in play and its countdown is over, so that the return to the
        // menu is from a level really played.
        Assert.True(m_Host.RunUntil(() => m_Mgr.GameState == GameState.Ing && !m_Mgr.StarGameCutDowning, 15));
        m_Mgr.ComeToMainMenu();
        m_Host.Frame();
        Assert.True(m_Panel.IsOpen);
        Assert.Equal(rows[5].Id, m_Mgr.CurStructureEntity!.Id); // back from a level: that level
        // Integer division: with 4 to a page, row 5 is on page 1; with 6, on page 0. This matches
        // the pager as long as no chapter ends part-way through a page before row 5.
        Assert.Equal(5 / pager.PerPage, pager.Page);

        // The same return from an explorer level must also bring back the explorer type, not just
        // the entry.
        var explorer = m_Mgr.ExplorerWirings[^1];
        Assert.True(LevelStarter.Start(explorer.Id, GameType.Explorer));
        Assert.True(m_Host.RunUntil(() => m_Mgr.GameState == GameState.Ing && !m_Mgr.StarGameCutDowning, 15));
        m_Mgr.ComeToMainMenu();
        m_Host.Frame();
        Assert.Equal(explorer.Id, m_Mgr.CurStructureEntity!.Id);
        Assert.Equal(GameType.Explorer, m_Mgr.GameType);
    }

    [Fact]
    public void The_page_buttons_are_one_pair_of_arrows()
    {
        var pager = m_Panel.Pager!;
        // Finds the icon below the button, inactive children included, and identifies it by its
        // sprite's rectangle, so the two sprites need not be the same object.
        Vector4 IconOf(UIButton button) => button.GetComponentInChildren<UiSpriteRef>(true)!.GetComponent<Image>()!.Sprite!.Rect;
        Assert.Equal(UiSprite.Load("Sprites/Icons/Back")!.Rect, IconOf(pager.PrevBtn!));
        Assert.Equal(UiSprite.Load("Sprites/Icons/Forward")!.Rect, IconOf(pager.NextBtn!));
        Assert.NotEqual(UiSprite.Load("Sprites/Icons/Next")!.Rect, IconOf(pager.NextBtn!)); // the skip icon is the victory's Next
    }

    [Fact]
    public void The_entry_under_the_pointer_is_lit_and_only_while_the_pointer_is_over_it()
    {
        var items = Shown(m_Panel.NormalLevelItems);
        Assert.True(items.Count >= 2);
        // Reads the colour as drawn, which is where the highlight shows.
        Color Card(SceneItem item) => item.GetComponent<Image>()!.DrawColor;
        float Lightness(Color c) => c.R + c.G + c.B;
        // The resting colour, taken from the second entry before the pointer moves. The first
        // entry is later compared with it as well, so the two must look alike when unlit.
        var unlit = Card(items[1]);

        // Hovering needs no button press: moving the pointer and running a frame is enough.
        m_Host.Input.Pointer = UiInput.ScreenCenter(items[0].ItemButton!);
        m_Host.Frame();
        Assert.True(items[0].Lit);
        Assert.False(items[1].Lit);
        // Clearly lighter than its neighbour, not the few per cent a button's own hover tint gives.
        Assert.True(Lightness(Card(items[0])) > Lightness(unlit) * 1.4f, $"lit {Card(items[0])} against {unlit}");

        // Going straight to the neighbour must put out the first entry in the same frame that
        // lights the second.
        m_Host.Input.Pointer = UiInput.ScreenCenter(items[1].ItemButton!);
        m_Host.Frame();
        Assert.False(items[0].Lit);
        Assert.True(items[1].Lit);
        Assert.Equal(unlit, Card(items[0]));

        // Closed under the pointer (the pointer leaves while it is closed), the panel opens with no entry lit.
        m_Panel.Close();
        m_Host.Frame();
        m_Host.Input.Pointer = new Vector2(1f, 1f);
        m_Host.Frame();
        m_Panel.Open();
        m_Host.Frame();
        Assert.All(Shown(m_Panel.NormalLevelItems), i => Assert.False(i.Lit));
    }
}
