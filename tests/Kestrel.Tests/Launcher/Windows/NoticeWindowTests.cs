/*
 * Checks the notice board against hand-built server replies: a test stores a reply in the static
 * ServerInfoManager.serverInfoResponseData, opens the board with SetAndShow and reads its list and
 * text fields. The reply has to be stored before the board opens, since an absent or empty one
 * keeps it closed. Opening also reorders the stored notices, so the tests compare the data as well
 * as what is shown. Dispose clears the reply because the static field would outlive the test.
 */
using Facets;
using Kestrel.Launcher.Windows;
using Kestrel.Server;

namespace Kestrel.Tests.Launcher.Windows;

public sealed class NoticeWindowTests : IDisposable
{
    private readonly WindowBed _bed = new();

    public void Dispose()
    {
        _bed.Dispose();
        ServerInfoManager.serverInfoResponseData = null;
    }

    /// <summary>
    /// Builds each text from the id, so a shown text tells which notice it came from. The day is
    /// the id's last character, so "x7" gets 2026-01-07 just as "7" does, and an empty id would
    /// throw. Without ids the list is empty, not null.
    /// </summary>
    private static ServerInfoResponse Reply(uint topNoticeId, params string[] ids) => new()
    {
        topNoticeId = topNoticeId,
        noticeList = [.. ids.Select(id => new ServerNotice { id = id, title = "title " + id, subTitle = "sub " + id, startTime = "2026-01-0" + id[^1], content = "body " + id })],
    };

    private static GList List() => (GList)NoticeWindow.inst.contentPane!.GetChild("noticeBtnList")!;

    private static string Field(string name) => NoticeWindow.inst.contentPane!.GetChild(name)!.text!;

    private static GComponent Item(int index) => (GComponent)List().GetChildAt(index);

    /// <summary>
    /// In the first case 7 moves from second place to the front while 3 and 9 keep their order. The
    /// "x7" entry shows that ids are compared whole, not by their ending.
    /// </summary>
    [Theory]
    [InlineData(7u, new[] { "3", "7", "9" }, new[] { "7", "3", "9" })]
    [InlineData(3u, new[] { "3", "7", "9" }, new[] { "3", "7", "9" })]
    [InlineData(5u, new[] { "3", "7", "9" }, new[] { "3", "7", "9" })]       // no such notice: order as sent
    [InlineData(7u, new[] { "3", "x7", "7", "7" }, new[] { "7", "3", "x7", "7" })] // only the first match moves
    public void The_top_notice_comes_first_and_is_selected(uint top, string[] sent, string[] shown)
    {
        ServerInfoManager.serverInfoResponseData = Reply(top, sent);

        NoticeWindow.inst.SetAndShow();

        Assert.Equal(shown, ServerInfoManager.serverInfoResponseData.noticeList.Select(n => n.id));
        Assert.Equal(shown.Length, List().numItems);
        // No frame has run since SetAndShow, so the list and the texts must be filled before it
        // returns.
        Assert.Equal(("title " + shown[0], "sub " + shown[0], "body " + shown[0]), (Field("noticeTitle"), Field("title"), ((GLabel)NoticeWindow.inst.contentPane!.GetChild("noticeTextCom")!).title));
        Assert.Equal(1, Item(0).GetController("select")!.selectedIndex);
        Assert.Equal(0, Item(1).GetController("select")!.selectedIndex);
    }

    [Fact]
    public void The_first_item_uses_its_own_component_and_items_show_the_sub_titles()
    {
        ServerInfoManager.serverInfoResponseData = Reply(7, "3", "7", "9");

        NoticeWindow.inst.SetAndShow();

        // The slot decides the component, not the order sent: notice 7 came second in the reply
        // but is shown first and gets firstNoticeBtn.
        Assert.Equal(["firstNoticeBtn", "otherNoticeBtn", "otherNoticeBtn"], Enumerable.Range(0, 3).Select(i => Item(i).packageItem!.name));
        Assert.Equal(["sub 7", "sub 3", "sub 9"], Enumerable.Range(0, 3).Select(i => ((GButton)Item(i)).title));
        Assert.Equal("2026-01-07", Field("noticeTime"));
    }

    [Fact]
    public void Selecting_a_notice_shows_it_and_the_next_opening_starts_at_the_first_in_the_same_order()
    {
        ServerInfoManager.serverInfoResponseData = Reply(7, "3", "7", "9");
        var board = NoticeWindow.inst;
        board.SetAndShow();
        _bed.Run(WindowBed.PastAnimation);

        // The shown order is 7, 3, 9, so index 2 is notice 9.
        _bed.Tap(Item(2));
        Assert.Equal((2, "title 9"), (board.currIndex, Field("noticeTitle")));
        Assert.Equal([0, 0, 1], Enumerable.Range(0, 3).Select(i => Item(i).GetController("select")!.selectedIndex));
        _bed.Tap(board.contentPane!.GetChild("closeButton")!);
        _bed.Run(WindowBed.PastAnimation);
        Assert.False(board.isShowing);

        // Notice 7 already leads the stored list by now, so moving the top notice again must
        // change nothing, while the selection returns from index 2 to 0.
        board.SetAndShow();
        Assert.Equal((0, "title 7"), (board.currIndex, Field("noticeTitle")));
        Assert.Equal(["7", "3", "9"], ServerInfoManager.serverInfoResponseData.noticeList.Select(n => n.id));
    }

    [Fact]
    public void A_tap_beside_the_board_closes_it()
    {
        ServerInfoManager.serverInfoResponseData = Reply(3, "3");
        var board = NoticeWindow.inst;
        board.SetAndShow();
        _bed.Run(WindowBed.PastAnimation);

        _bed.Tap(new System.Numerics.Vector2(4, 4));
        _bed.Run(WindowBed.PastAnimation);

        Assert.False(board.isShowing);
    }

    [Fact]
    public void Without_notices_the_board_stays_closed()
    {
        ServerInfoManager.serverInfoResponseData = null;
        NoticeWindow.inst.SetAndShow();
        Assert.False(NoticeWindow.inst.isShowing);

        // No ids means a reply that exists but holds an empty list, the second way to have nothing
        // to show.
        ServerInfoManager.serverInfoResponseData = Reply(0);
        NoticeWindow.inst.SetAndShow();
        Assert.False(NoticeWindow.inst.isShowing);
    }
}
