/*
 * Turns a demo step into a service call, and the service's later answer into a stored true or
 * false and a log line. Run forgets the step's old outcome and hands over to one private method;
 * the answer comes back as a callback, an ad event, a finished task or a plain return, and ends in
 * Finish. ServicesDemoScript polls Outcome and AdShowing to know when to go on. That state has no
 * lock, so the upload and identity answers, which arrive on other threads, are queued to the main
 * thread first. The constructor subscribes to AdCenter's events and Dispose unsubscribes, so
 * whoever creates the object must dispose it.
 */
using System.Globalization;
using System.Text.Json;
using Engine;
using Kestrel.HotFix.Binding;
using Kestrel.Services;
using Kestrel.Services.Telemetry;
using Kestrel.Settings;
using Sdk.Insight;
using Sdk.Mishap;
using Sdk.Relay;

namespace Player.Demo;

/// <summary>
/// The services demo's calls into the services, each answered in the log and remembered as the step's outcome until
/// the step runs again. Main thread only; background answers come back through <see cref="Loom"/>.
/// </summary>
internal sealed class ServicesDemoActions : IDisposable
{
    /// <summary>The product the demo buys.</summary>
    public const string SampleSku = "gems_60";

    /// <summary>The analytics event the demo tracks.</summary>
    public const string SampleEvent = "services_demo_track";

    /// <summary>The message of the demo's forced crash report.</summary>
    public const string ForcedCrashMessage = "Services demo: forced crash report";

    /// <summary>A valid resident ID number of the test range, for the identity check.</summary>
    public const string SampleIdNumber = "11010519491231002X";

    /// <summary>A Chinese name for the identity check: the request must carry non-ASCII text intact.</summary>
    public const string SampleName = "张三";

    private const string SamplePlacement = "services-demo";
    /// <summary>
    /// The InitState value that WatchAd compares with; SdkStatusBoard and ServicesDemoScript hold
    /// their own copies, so the three must change together.
    /// </summary>
    private const int AdsInitialised = 1;
    /// <summary>
    /// Sent as both price and amount, which agree only because the order's count is 1.
    /// </summary>
    private const double SamplePrice = 6;
    private const string SampleGoods = "60 颗宝石";

    private readonly ServicesDemoLog _log;
    /// <summary>
    /// A step has an entry only from its answer until its next Run, so a missing key means "still
    /// waiting", not "failed".
    /// </summary>
    private readonly Dictionary<ServicesDemoStep, bool> _outcomes = [];
    /// <summary>
    /// Null until a login succeeds; Buy passes it on as it is. A later failed login leaves the
    /// earlier account in place.
    /// </summary>
    private string? _account;
    /// <summary>
    /// Lives only as long as this object, so a new instance numbers its orders from 1 again.
    /// </summary>
    private int _orderNumber;
    private int _tracked;

    public ServicesDemoActions(ServicesDemoLog log)
    {
        _log = log;
        // WatchAd takes no callback, so these events are the only way its answer arrives. Dispose
        // must name the same four pairs; a handler added here needs its removal there.
        AdCenter.inst.RegisterEvent(AdCenter.OnAdShow, OnAdShow);
        AdCenter.inst.RegisterEvent(AdCenter.OnRewarded, OnRewarded);
        AdCenter.inst.RegisterEvent(AdCenter.OnAdClosed, OnAdClosed);
        AdCenter.inst.RegisterEvent(AdCenter.OnError, OnAdError);
    }

    /// <summary>Whether an ad is on screen.</summary>
    public bool AdShowing { get; private set; }

    /// <summary>True or false once <paramref name="step"/> answered; null while it has not (or never ran).</summary>
    public bool? Outcome(ServicesDemoStep step) => _outcomes.TryGetValue(step, out var succeeded) ? succeeded : null;

    /// <summary>Starts <paramref name="step"/>; its answer arrives later.</summary>
    public void Run(ServicesDemoStep step)
    {
        // Must come before the call: TrackEvent, for one, can finish inside it, and clearing
        // afterwards would erase that answer. Without the clearing, the script would take the
        // previous run's outcome for the new one.
        _outcomes.Remove(step);
        switch (step)
        {
            case ServicesDemoStep.LogIn: LogIn(); break;
            case ServicesDemoStep.Buy: Buy(); break;
            case ServicesDemoStep.WatchAd: WatchAd(); break;
            case ServicesDemoStep.TrackEvent: TrackEvent(); break;
            case ServicesDemoStep.CrashReport: ForceCrashReport(); break;
            case ServicesDemoStep.IdentityCheck: CheckIdentity(); break;
            case ServicesDemoStep.CustomerService: OpenCustomerService(); break;
            default: throw new ArgumentOutOfRangeException(nameof(step), step, "No such services demo step.");
        }
    }

    public void Dispose()
    {
        AdCenter.inst.RemoveEvent(AdCenter.OnAdShow, OnAdShow);
        AdCenter.inst.RemoveEvent(AdCenter.OnRewarded, OnRewarded);
        AdCenter.inst.RemoveEvent(AdCenter.OnAdClosed, OnAdClosed);
        AdCenter.inst.RemoveEvent(AdCenter.OnError, OnAdError);
    }

    private void LogIn()
    {
        _log.Write("log in: the channel's login dialog opens", "登录：打开渠道登录框");
        // The callback carries failure in response.error; null or empty means success, and only
        // then is the account kept for Buy.
        SocialLogin.Login(SocialLoginSetting.Type.RelaySDK, response =>
        {
            if (!string.IsNullOrEmpty(response.error))
            {
                Finish(ServicesDemoStep.LogIn, false, $"log in failed: {response.error}", $"登录失败：{response.error}");
                return;
            }
            _account = response.account;
            // The token is a secret: only the account and the channel are shown.
            Finish(ServicesDemoStep.LogIn, true, $"logged in as {response.name} ({response.account}) on {response.channel}",
                $"已登录：{response.name}（{response.account}），渠道 {response.channel}");
        });
    }

    private void Buy()
    {
        // Incremented before use and padded to four digits: the first order is demo-0001, the
        // twelfth demo-0012, and 10000 simply grows to demo-10000. The same text goes out as
        // serverOrderId and cpOrderID, so both name one order.
        var serverOrder = "demo-" + (++_orderNumber).ToString("D4", CultureInfo.InvariantCulture);
        var order = new PurchaseOrderRelay
        {
            sku = SampleSku,
            serverOrderId = serverOrder,
            userId = _account,
            orderInfo = new RelayOrderInfo
            {
                goodsID = SampleSku,
                goodsName = SampleGoods,
                quantifier = "gems",
                cpOrderID = serverOrder,
                price = SamplePrice,
                amount = SamplePrice,
                count = 1,
            },
            roleInfo = new RelayGameRoleInfo { serverName = "dev", serverID = "1", gameRoleName = "kestrel", gameRoleID = "1", gameRoleLevel = "1" },
        };
        _log.Write($"buy: {SampleSku} for order {serverOrder}", $"购买：{SampleGoods}，订单 {serverOrder}");
        Purchase.Buy(PurchaseSetting.Type.RelaySDK, order, response =>
        {
            if (!string.IsNullOrEmpty(response.error))
                Finish(ServicesDemoStep.Buy, false, $"buy failed: {response.error}", $"购买失败：{response.error}");
            else
                Finish(ServicesDemoStep.Buy, true, $"paid, channel order {response.orderId} for {response.serverOrderId}",
                    $"支付成功：渠道订单 {response.orderId}");
        });
    }

    private void WatchAd()
    {
        // Before the ads are initialised the call only starts the initialisation; the wish is not kept.
        if (TesseraAd.inst.InitState == AdsInitialised)
            _log.Write("watch ad: requested", "看广告：已请求");
        else
            _log.Write("watch ad: the ads are not initialised yet, try again in a moment", "看广告：广告尚未初始化，请稍后再试");
        // No outcome is recorded here. Outcome stays null until OnRewarded or OnAdError runs, and
        // the script's wait for this step rests on that.
        AdCenter.inst.WatchAd(SamplePlacement);
    }

    private void OnAdShow(object? _)
    {
        AdShowing = true;
        _log.Write("the ad is showing", "广告开始播放");
    }

    private void OnRewarded(object? _) => Finish(ServicesDemoStep.WatchAd, true, "reward earned", "获得奖励");

    /// <summary>
    /// Closing only clears AdShowing; the step's success comes from the reward. The script waits
    /// for both, first the outcome and then the closed ad, before it goes on to the next step.
    /// </summary>
    private void OnAdClosed(object? _)
    {
        AdShowing = false;
        _log.Write("the ad was closed", "广告已关闭");
    }

    private void OnAdError(object? error) => Finish(ServicesDemoStep.WatchAd, false, $"ad failed: {error}", $"广告失败：{error}");

    private void TrackEvent()
    {
        if (InsightAnalytics.Default is not { } client)
        {
            Finish(ServicesDemoStep.TrackEvent, false, "track event failed: analytics has not started", "记录事件失败：数据统计未启动");
            return;
        }
        // Counted only once a client exists, so the number in the event and in the log matches
        // events really handed to TrackData, beginning with 1.
        _tracked++;
        InsightManager.TrackData(SampleEvent, new Dictionary<string, object?>
        {
            ["button"] = "track",
            ["count"] = _tracked,
            ["language"] = _log.English ? "en" : "zh",
        });
        _log.Write($"tracked {SampleEvent} #{_tracked}, uploading", $"已记录事件 {SampleEvent} 第 {_tracked} 次，上传中");
        // The client batches for a while; the demo sends at once so the receiver shows the event now.
        AnswerOnMainThread(client.FlushAsync(), ServicesDemoStep.TrackEvent,
            $"the analytics receiver has {SampleEvent} #{_tracked}", "数据统计服务器已收到事件", "analytics upload failed", "事件上传失败");
    }

    private void ForceCrashReport()
    {
        if (MishapAgent.Reporter is not { } reporter)
        {
            Finish(ServicesDemoStep.CrashReport, false, "crash report failed: crash reporting has not started", "崩溃上报失败：崩溃上报未启动");
            return;
        }
        // The exception is created and handed over, not thrown, so the demo keeps running and can
        // wait for the upload.
        MishapAgent.ReportException(new InvalidOperationException(ForcedCrashMessage), ForcedCrashMessage);
        _log.Write("forced a crash report, uploading", "已生成崩溃报告，上传中");
        AnswerOnMainThread(reporter.FlushAsync(), ServicesDemoStep.CrashReport,
            "the crash receiver has the forced report", "崩溃服务器已收到报告", "crash report upload failed", "崩溃报告上传失败");
    }

    private void CheckIdentity()
    {
        // Read before the work moves to another thread; the lambda captures this one object for
        // the address, id and secret.
        var build = BuildSettings.Current;
        _log.Write($"identity check of {SampleName} at {build.IdCardServiceAddress}", $"实名校验：{SampleName}");
        // The check blocks for the whole exchange, so it runs off the main thread.
        Loom.RunAsync(() =>
        {
            // Filled on the worker and captured by the queued lambda, which runs after both are
            // settled: a reply leaves failure null, a caught exception leaves answer null.
            string? answer = null;
            string? failure = null;
            try
            {
                answer = IdentityCheck.Check(build.IdCardAppId, build.IdCardAppSecret, SampleIdNumber, SampleName);
            }
            catch (Exception exception) when (exception is HttpRequestException or TaskCanceledException)
            {
                failure = exception.Message;
            }
            Loom.QueueOnMainThread(_ => AnswerIdentity(answer, failure), null);
        });
    }

    private void AnswerIdentity(string? answer, string? failure)
    {
        // Null means the exchange itself failed; a reply that refuses the identity is not null and
        // is judged by its code below.
        if (answer is null)
        {
            Finish(ServicesDemoStep.IdentityCheck, false, $"identity check failed: {failure}", $"实名校验失败：{failure}");
            return;
        }
        // Stays null when no code can be read, which keeps that case apart from 0, the only value
        // that confirms. {"code":0} confirms, while {"code":5}, {} and text that is not JSON all
        // end as refused, with the raw answer logged.
        int? code = null;
        try
        {
            using var document = JsonDocument.Parse(answer);
            // The kind is tested first because TryGetProperty throws on anything but an object,
            // such as an array. A number that does not fit an int makes TryGetInt32 return false,
            // and code stays null.
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("code", out var value) && value.TryGetInt32(out var number))
                code = number;
        }
        catch (JsonException)
        {
            // An unreadable answer is reported below like one without a code.
        }
        if (code == 0)
            Finish(ServicesDemoStep.IdentityCheck, true, "identity confirmed (code 0)", "实名校验通过（code 0）");
        else
            Finish(ServicesDemoStep.IdentityCheck, false, $"identity check refused: {answer}", $"实名校验未通过：{answer}");
    }

    private void OpenCustomerService()
    {
        try
        {
            ServiceSDKManager.OpenService();
        }
        catch (AndroidBridgeException exception)
        {
            Finish(ServicesDemoStep.CustomerService, false, $"customer service failed: {exception.Message}", $"客服打开失败：{exception.Message}");
            return;
        }
        // There is no later callback for this step: success means that OpenService returned
        // without the bridge exception.
        Finish(ServicesDemoStep.CustomerService, true, $"customer service opened at {ServiceSDKManager.ChatAddress(BuildSettings.Current)}",
            "已打开客服页面");
    }

    /// <summary>
    /// The continuation runs on the thread pool whether the upload succeeded, failed or was
    /// cancelled, hence the hop through Loom before Finish. Callers build the texts beforehand, so
    /// an answer to event #1 still says #1 if #2 was tracked meanwhile.
    /// </summary>
    private void AnswerOnMainThread(Task upload, ServicesDemoStep step, string englishDone, string chineseDone, string englishFailed, string chineseFailed) =>
        upload.ContinueWith(done => Loom.QueueOnMainThread(_ =>
        {
            // GetBaseException unwraps the task's AggregateException to show the real cause. A
            // cancelled task has no exception, so nothing follows the colon.
            if (done.IsCompletedSuccessfully) Finish(step, true, englishDone, chineseDone);
            else Finish(step, false, $"{englishFailed}: {done.Exception?.GetBaseException().Message}", chineseFailed);
        }, null), TaskScheduler.Default);

    /// <summary>
    /// The one place that stores an outcome. The last answer wins: an ad error arriving after a
    /// reward turns the step's true into false.
    /// </summary>
    private void Finish(ServicesDemoStep step, bool succeeded, string englishText, string chineseText)
    {
        _outcomes[step] = succeeded;
        if (succeeded) _log.Write(englishText, chineseText);
        else _log.Fail(englishText, chineseText);
    }
}
