/*
 * Drives the lobby's carousel, tiles and section pages in the headless host, starting from a lobby
 * opened without a login. Time moves only when a test advances the host, so slides and pop-ins can
 * be checked part-way and at their end. Tests that use the pointer close the banner card first,
 * then click or hover by scene path. The quick-press test calls the carousel directly instead.
 */
using System.Numerics;
using Corvex;
using Lumora.Engine.UI;
using Lumora.Tests.Login;

namespace Lumora.Tests.Lobby;

/// <summary>The carousel's wrap-round slides, the tiles' pop-in and pictures, and the section pages.</summary>
public sealed class CarouselAndTileTests
{
    /// <summary>
    /// Raises the joined event by hand and runs a single frame, so the tiles have barely begun to
    /// pop in when a test receives the rig. The caller disposes it.
    /// </summary>
    private static LoginRig LobbyShown()
    {
        var rig = LoginRig.BeforeLogin();
        using (rig.Host.Runtime.Enter()) rig.Lobby.OnLobbyJoined();
        rig.Host.Frame();
        return rig;
    }

    private static float X(Corvex.InfiniteScroll s, int page) => s.tabs[page].Transform.LocalPosition.X;

    /// <summary>
    /// Left and right in the name are the way the pages travel: ArrowLeft sends page 0 off to the
    /// right and brings in page 3.
    /// </summary>
    [Fact]
    public void Moving_right_from_the_first_page_shows_the_last_and_moving_left_from_the_last_wraps_to_the_first()
    {
        using var rig = LobbyShown();
        var scroll = rig.Parts.Lobby!.Carousel;
        float rest = scroll.defaultPos.X, left = scroll.leftCursor!.Transform.LocalPosition.X, right = scroll.rightCursor!.Transform.LocalPosition.X;
        // The count is the index of the last page, so 3 means pages 0 to 3. At the start, pages 1
        // to 3 all wait at the right cursor.
        Assert.Equal(3, scroll.count);
        Assert.Equal(rest, X(scroll, 0));
        Assert.All(Enumerable.Range(1, 3), i => Assert.Equal(right, X(scroll, i)));

        rig.Host.Click(LoginRig.LobbyPath + "/Banner/Card/CloseButton");
        rig.Host.Click(LoginRig.LobbyPath + "/Arrows/ArrowLeft");
        Assert.Equal(scroll.count, scroll.CurretnTab);
        rig.Host.AdvanceSeconds(InfiniteScroll.SlideSeconds + 0.05);
        Assert.Equal(rest, X(scroll, 3), 1);
        Assert.Equal(right, X(scroll, 0), 1);

        rig.Host.Click(LoginRig.LobbyPath + "/Arrows/ArrowRight");
        Assert.Equal(0, scroll.CurretnTab);
        rig.Host.AdvanceSeconds(InfiniteScroll.SlideSeconds + 0.05);
        Assert.Equal(rest, X(scroll, 0), 1);
        Assert.Equal(left, X(scroll, 3), 1);
    }

    [Fact]
    public void Quick_presses_never_leave_a_page_half_way()
    {
        using var rig = LobbyShown();
        var scroll = rig.Parts.Lobby!.Carousel;
        using (rig.Host.Runtime.Enter()) scroll.Movement(true);
        rig.Host.AdvanceSeconds(0.1);
        // The opposite step comes 0.1 s after the first, so the two cancel and page 0 is current
        // again. Positions are checked as well, because the index alone would be right even with a
        // page stranded between its stops.
        using (rig.Host.Runtime.Enter()) scroll.Movement(false);
        rig.Host.AdvanceSeconds(InfiniteScroll.SlideSeconds + 0.1);
        Assert.Equal(0, scroll.CurretnTab);
        Assert.Equal(scroll.defaultPos.X, X(scroll, 0), 1);
        Assert.Equal(scroll.rightCursor!.Transform.LocalPosition.X, X(scroll, 1), 1);
    }

    [Fact]
    public void The_tiles_pop_in_one_after_another_and_light_up_under_the_pointer()
    {
        using var rig = LobbyShown();
        var page = rig.Host.Find(LoginRig.Page0);
        var scales = Enumerable.Range(0, page.ChildCount).Select(i => page.GetChild(i).Transform.LocalScale.X).ToList();
        // The last tile is still at scale 0 after the first frame; 0.2 s later the first must be
        // ahead of it, which proves the stagger.
        Assert.Equal(0f, scales[^1]);
        rig.Host.AdvanceSeconds(0.2);
        float firstAt = page.GetChild(0).Transform.LocalScale.X, lastAt = page.GetChild(page.ChildCount - 1).Transform.LocalScale.X;
        Assert.True(firstAt > lastAt, $"{firstAt} {lastAt}");
        Assert.True(rig.Host.RunUntil(rig.TilesPopped, 0.6));

        rig.Host.Click(LoginRig.LobbyPath + "/Banner/Card/CloseButton");
        var tile = page.GetChild(1).GetComponent<ImageHover>()!;
        var picture = tile.GetComponent<Image>()!;
        Assert.Same(tile.normalSprite, picture.Sprite);
        rig.Host.Hover(LoginRig.Page0 + "/" + tile.Owner.Name);
        rig.Host.Frame();
        Assert.Same(tile.highlightSprite, picture.Sprite);
        rig.Host.MovePointer(new Vector2(2, 700));
        rig.Host.Frame();
        Assert.Same(tile.normalSprite, picture.Sprite);
    }

    [Fact]
    public void A_section_button_shows_its_page_alone_and_only_its_tiles_answer_clicks()
    {
        using var rig = LobbyShown();
        rig.Host.Click(LoginRig.LobbyPath + "/Banner/Card/CloseButton");
        rig.Host.Click(LoginRig.LobbyPath + "/Sections/Section2");
        var lobby = rig.Lobby;
        // Section numbers start at 0, so Section2 is the third page and the third title.
        Assert.Equal(new[] { false, false, true }, lobby.tabs.Select(t => t.ActiveSelf));
        Assert.Equal(new[] { false, false, true }, lobby.tabTitle.Select(t => t.Owner.ActiveSelf));
        // Page 0 is hidden by now. Without the inactive tiles the search would come back empty and
        // the check would pass on nothing.
        Assert.All(lobby.tabs[0].GetComponentsInChildren<ImageHover>(includeInactive: true), t => Assert.Equal(0, t.onClick.Count));
        Assert.All(lobby.tabs[2].GetComponentsInChildren<ImageHover>(includeInactive: true), t => Assert.Equal(1, t.onClick.Count));
        Assert.Contains(lobby.tabs[2].GetComponentsInChildren<ImageHover>(includeInactive: true), t => t.index == LobbyCS.JoinableTileIndex);
    }
}
