namespace Engine.Tests.Android;

public sealed class AndroidBridgeTests
{
    private const string ToolClass = "com.example.test.Tool";

    /// <summary>
    /// A static constructor runs once, before the first test, although xUnit creates a new instance
    /// of the class for each test.
    /// </summary>
    static AndroidBridgeTests() => AndroidBridge.Register(ToolClass, typeof(FakeTool));

    [Fact]
    public void Objects_are_created_by_class_name_and_answer_instance_and_static_calls()
    {
        // The arguments after the class name go to FakeTool's constructor, so "prefix-" comes back
        // in front of the 7.
        var tool = new AndroidObject(ToolClass, "prefix-");
        Assert.Equal("prefix-7", tool.Call<string>("Describe", 7));
        Assert.True(new AndroidClass(ToolClass).CallStatic<bool>("IsReady"));

        // Child returns a plain FakeTool; asking for an AndroidObject makes the bridge wrap it in
        // a handle that can be called in turn.
        var child = tool.Call<AndroidObject>("Child")!;
        Assert.Equal("child-1", child.Call<string>("Describe", 1));

        var activity = new AndroidClass(AndroidBridge.EnginePlayerClass).GetStatic<AndroidObject>("currentActivity");
        Assert.NotNull(activity);
        // The reverse of wrapping: Accept declares a DesktopActivity, so the call succeeds only if
        // the bridge passes the object behind the handle.
        Assert.Equal("activity", tool.Call<string>("Accept", activity));
    }

    [Fact]
    public void Proxies_receive_calls_by_interface_method_name()
    {
        var tool = new AndroidObject(ToolClass, "");
        var listener = new Listener();
        tool.Call("SetListener", listener);
        Assert.Equal(["onAdCachedError 3 no fill"], listener.Calls);
    }

    [Theory]
    [InlineData("com.example.Missing", "java.lang.ClassNotFoundException: com.example.Missing")]
    public void A_class_without_a_stand_in_fails_as_a_missing_class(string className, string expected)
    {
        var error = Assert.Throws<AndroidBridgeException>(() => new AndroidObject(className));
        Assert.Equal(expected, error.Message);
    }

    [Fact]
    public void Missing_members_and_failures_inside_the_class_reach_the_caller()
    {
        var tool = new AndroidObject(ToolClass, "");
        Assert.Contains("no method with name='Nope'", Assert.Throws<AndroidBridgeException>(() => tool.Call("Nope")).Message);
        Assert.Contains("no static field with name='nothing'",
            Assert.Throws<AndroidBridgeException>(() => new AndroidClass(ToolClass).GetStatic<int>("nothing")).Message);
        var failure = Assert.Throws<AndroidBridgeException>(() => tool.Call("Fail"));
        Assert.Equal("com.example.test.Tool.Fail failed: broken on purpose", failure.Message);
        // The method exists and runs, but its string result "prefix" plus 1 is not an int, which
        // must fail rather than yield a default.
        Assert.Throws<AndroidBridgeException>(() => tool.Call<int>("Describe", 1));
    }

    [Fact]
    public void A_released_handle_cannot_be_used()
    {
        var tool = new AndroidObject(ToolClass, "");
        var type = new AndroidClass(ToolClass);
        tool.Dispose();
        type.Dispose();
        Assert.Throws<ObjectDisposedException>(() => tool.Call<string>("Describe", 1));
        Assert.Throws<ObjectDisposedException>(() => type.CallStatic<bool>("IsReady"));
    }

    public sealed class FakeTool(string prefix)
    {
        public static bool IsReady() => true;
        public string Describe(int n) => prefix + n;
        public FakeTool Child() => new("child-");
        public string Accept(DesktopActivity activity) => "activity";
        /// <summary>
        /// Invoke knows only the method's name, so it must match the public method in Listener
        /// letter for letter.
        /// </summary>
        public void SetListener(AndroidProxy listener) => listener.Invoke("onAdCachedError", 3, "no fill");
        public void Fail() => throw new InvalidOperationException("broken on purpose");
    }

    private sealed class Listener() : AndroidProxy("com.example.test.Listener")
    {
        public List<string> Calls { get; } = [];
        public void onAdCachedError(int code, string message) => Calls.Add($"onAdCachedError {code} {message}");
    }
}
