using System.Globalization;
using Facets;
using Kestrel.Server;

namespace Kestrel.Launcher.Windows;

/// <summary>
/// The notice board: the notices of the last server info, the server's top notice first, a list on one side and the
/// selected notice on the other. Lives for the process once created. Main thread only.
/// </summary>
public sealed class NoticeWindow : OutWinBase
{
    private const string PackagePath = "Facets/Download";
    private const string PackageName = "Download";
    private const string ComponentName = "NoticeWindow";
    private const string SelectController = "select";
    private const int SelectedPage = 1;
    private const int UnselectedPage = 0;

    private static NoticeWindow? m_inst;

    private GTextField? m_title;
    private GTextField? m_noticeTitle;
    private GTextField? m_comnoticeTime;
    private GLabel? m_noticeTextCom;
    private GList? m_noticeBtnList;
    private GButton? ClosePanel;

    /// <summary>Resource name of the list item for the first notice.</summary>
    public string firstNoticeBtn = "firstNoticeBtn";

    /// <summary>Resource name of the list item for every other notice.</summary>
    public string otherNoticeBtn = "otherNoticeBtn";

    /// <summary>The resource name last chosen for a list item.</summary>
    public string curUrl = "";

    /// <summary>Index of the selected notice in the list.</summary>
    public int currIndex;

    /// <summary>The server info being shown.</summary>
    public new ServerInfoResponse? data;

    private NoticeWindow()
    {
    }

    /// <summary>The singleton, created on first access.</summary>
    public static NoticeWindow inst => m_inst ??= new NoticeWindow();

    /// <summary>Disposes the window and clears the singleton (tests; the game keeps it for the process).</summary>
    public static void DisposeWin()
    {
        m_inst?.Dispose();
        m_inst = null;
    }

    public override void OnInit()
    {
        base.OnInit();
        var pane = LauncherPackages.CreateComponent(PackagePath, PackageName, ComponentName);
        contentPane = pane;
        m_title = LauncherPackages.Child<GTextField>(pane, "title");
        m_noticeTitle = LauncherPackages.Child<GTextField>(pane, "noticeTitle");
        m_comnoticeTime = LauncherPackages.Child<GTextField>(pane, "noticeTime");
        m_noticeTextCom = LauncherPackages.Child<GLabel>(pane, "noticeTextCom");
        m_noticeBtnList = LauncherPackages.Child<GList>(pane, "noticeBtnList");
        m_noticeBtnList.SetVirtual();
        m_noticeBtnList.itemProvider = NoticeBtnRenderProvider;
        m_noticeBtnList.itemRenderer = RandomGiftItemRender;
        LauncherPackages.Child<GButton>(pane, "closeButton").onClick.Add(Hide);
        ClosePanel = LauncherPackages.Child<GButton>(pane, "ClosePanel");
        FitClosePanel();
        ClosePanel.onClick.Add(Hide);
        Center();
        modal = true;
    }

    public override void OnShown()
    {
        base.OnShown();
        // The screen may have changed size since the last opening.
        FitClosePanel();
    }

    /// <summary>Shows the notices of the stored server info from the first one; nothing happens when there are none.</summary>
    public void SetAndShow()
    {
        data = ServerInfoManager.serverInfoResponseData;
        if (data is null || data.noticeList.Count == 0) return;
        Show();
        currIndex = 0;
        RefreshNoticeWindow();
    }

    /// <summary>Moves the top notice to the front of the stored reply's list (once and for all) and fills the window.</summary>
    public void RefreshNoticeWindow()
    {
        data = ServerInfoManager.serverInfoResponseData;
        var notices = data?.noticeList;
        if (notices is null || notices.Count == 0)
        {
            Hide();
            return;
        }
        var top = notices.FindIndex(notice => IsNotice(notice, data!.topNoticeId));
        if (top > 0)
        {
            var notice = notices[top];
            notices.RemoveAt(top);
            notices.Insert(0, notice);
        }
        ChangeNotice();
    }

    /// <summary>Redraws the list and shows the notice at <see cref="currIndex"/>.</summary>
    public void ChangeNotice()
    {
        var notices = data!.noticeList;
        m_noticeBtnList!.numItems = notices.Count;
        var notice = notices[currIndex];
        m_noticeTitle!.text = notice.title;
        m_comnoticeTime!.text = notice.startTime;
        m_noticeTextCom!.title = notice.content;
        m_noticeTextCom.scrollPane?.ScrollTop();
        m_title!.text = notice.subTitle;
    }

    public string NoticeBtnRenderProvider(int index)
    {
        curUrl = index == 0 ? firstNoticeBtn : otherNoticeBtn;
        return UIPackage.GetItemURL(PackageName, curUrl);
    }

    public void RandomGiftItemRender(int index, GObject item)
    {
        item.data = index;
        if (item is GComponent component && component.GetController(SelectController) is { } select)
            select.selectedIndex = index == currIndex ? SelectedPage : UnselectedPage;
        item.onClick.Set(OnClickItem);
        item.text = data!.noticeList[index].subTitle;
    }

    /// <summary>Selects the clicked notice; clicking the selected one does nothing.</summary>
    public void OnClickItem(EventContext context)
    {
        if ((context.sender as GObject)?.data is not int index || index == currIndex) return;
        currIndex = index;
        ChangeNotice();
    }

    // The root's size rather than the screen's pixels: under the content scale, pixels would cover only part of the
    // screen. Centred on the board, so that it covers the screen around the centred board.
    private void FitClosePanel()
    {
        var pane = contentPane!;
        ClosePanel!.SetSize(GRoot.inst.width, GRoot.inst.height);
        ClosePanel.SetXY((pane.width - ClosePanel.width) / 2, (pane.height - ClosePanel.height) / 2);
    }

    // Ids that are not decimal numbers never match the top notice: the server sends decimal ids only.
    private static bool IsNotice(ServerNotice notice, uint topNoticeId) =>
        long.TryParse(notice.id, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id) && id == topNoticeId;
}
