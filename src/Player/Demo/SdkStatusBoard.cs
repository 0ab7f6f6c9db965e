using Facets;
using Kestrel.Services;
using Kestrel.Services.Telemetry;
using Sdk.Insight;
using Sdk.Mishap;

namespace Player.Demo;

/// <summary>
/// The services demo's status rows, one per SDK in the order they start: crash reporting, ads, analytics, channel.
/// <see cref="Refresh"/> reads the SDKs each frame and touches a row only when its state changed. Main thread only.
/// </summary>
internal sealed class SdkStatusBoard
{
    private const string ReadyPage = "ready";
    private const string FailedPage = "failed";
    private const string WaitingPage = "waiting";
    private const int AdsInitialised = 1;
    private const int AdsInitialising = 0;

    private readonly bool _english;
    private readonly SdkStatusRow[] _rows;
    private string? _relayReady;

    public SdkStatusBoard(GComponent screen, bool english)
    {
        _english = english;
        _rows =
        [
            new SdkStatusRow(screen, "mishapRow", Text("Mishap crash reports", "Mishap 崩溃上报")),
            new SdkStatusRow(screen, "adsRow", Text("TesseraAd rewarded video", "TesseraAd 激励视频")),
            new SdkStatusRow(screen, "insightRow", Text("Insight analytics", "Insight 数据统计")),
            new SdkStatusRow(screen, "relayRow", Text("Relay channel", "Relay 渠道")),
        ];
    }

    /// <summary>Shows each SDK's state; before <paramref name="started"/> every row waits for consent.</summary>
    public void Refresh(bool started)
    {
        if (!started)
        {
            foreach (var row in _rows) row.Show(WaitingPage, Text("waiting for consent", "等待同意隐私协议"));
            return;
        }
        _rows[0].Show(MishapAgent.Reporter is null ? FailedPage : ReadyPage,
            MishapAgent.Reporter is null ? Text("not started", "未启动") : Text("reporting", "已启动"));
        _rows[1].Show(TesseraAd.inst.InitState switch
        {
            AdsInitialised => ReadyPage,
            AdsInitialising => WaitingPage,
            _ => FailedPage,
        }, TesseraAd.inst.InitState switch
        {
            AdsInitialised => TesseraAd.inst.AdState == 1 ? Text("ready, an ad is loaded", "已就绪，广告已加载") : Text("ready", "已就绪"),
            AdsInitialising => Text("initialising", "初始化中"),
            _ => Text("not initialised", "未初始化"),
        });
        _rows[2].Show(InsightAnalytics.Default is null ? FailedPage : ReadyPage,
            InsightAnalytics.Default is null ? Text("not started", "未启动") : Text("tracking", "已启动"));
        if (RelayMain.inst.isInit)
        {
            // The channel is fixed once the package is installed; the text is made once, not every frame.
            _relayReady ??= Text($"initialised, channel {RelayMain.inst.GetChannel()}", $"已初始化，渠道 {RelayMain.inst.GetChannel()}");
            _rows[3].Show(ReadyPage, _relayReady);
        }
        else
        {
            _rows[3].Show(WaitingPage, Text("initialising", "初始化中"));
        }
    }

    private string Text(string english, string chinese) => _english ? english : chinese;
}
