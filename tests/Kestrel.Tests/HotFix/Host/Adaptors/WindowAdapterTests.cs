/*
 * Tests windows written in script in two forms: classes that derive from Window and run their own
 * overrides, and ordinary script objects hosted by a WindowAdapter, which forwards window members
 * to them by name. Script code records its calls in the static Journal list, and the tests compare
 * that list and the windows' visible state after showing and hiding. The domain and its journal
 * outlive a single test, so the constructor clears the journal, and Dispose releases the windows
 * before the bed they were shown in.
 */
using Facets;
using Kestrel.HotFix.Host.Adaptors;
using Kestrel.Tests.Fixtures;
using Kestrel.Tests.Launcher.Windows;
using ScriptRuntime;

namespace Kestrel.Tests.HotFix.Host.Adaptors;

public sealed class WindowAdapterTests : IDisposable
{
    /// <summary>
    /// Panel's Failures makes OnShown throw that many times: with 1, the first call throws and the
    /// second records its entry. Its get_text is an ordinary method bearing a property getter's
    /// name, which is how the adapter's text property can find it.
    /// </summary>
    private const string Source = """
        using System;
        using System.Collections.Generic;
        using Facets;
        using Kestrel.HotFix.Host.Adaptors;

        namespace Game
        {
            public static class Journal
            {
                public static List<string> Calls = new();
            }

            public class LoginWindow : Window
            {
                public override void OnInit()
                {
                    Journal.Calls.Add("login init");
                    contentPane = new GComponent();
                }

                public override void OnShown() => Journal.Calls.Add("login shown");

                public override void DoShowAnimation()
                {
                    base.DoShowAnimation();
                    Journal.Calls.Add("login after base");
                }
            }

            public class ShopWindow : Window
            {
                public override void OnShown() => Journal.Calls.Add("shop shown");

                public override string ToString() => "the shop";
            }

            public class PlainWindow : Window
            {
            }

            // Objects a window adapter hosts: they declare window members by name without being windows.
            public class Panel
            {
                public WindowAdapter.Adapter Host;
                public int Failures;

                public void OnInit() => Journal.Calls.Add("panel init");

                public void OnShown()
                {
                    if (Failures-- > 0) throw new InvalidOperationException("panel failed");
                    Journal.Calls.Add("panel shown");
                }

                public void DoHideAnimation()
                {
                    Journal.Calls.Add("panel hiding");
                    Host.DoHideAnimation();
                }

                public string get_text() => "panel title";
            }

            public class OtherPanel
            {
                public void OnShown() => Journal.Calls.Add("other shown");

                public override string ToString() => "other panel";
            }
        }
        """;

    private static readonly Lazy<ScriptAppDomain> Domain = new(() => HotFixFixture.Load(Source));

    private readonly WindowBed _bed = new();
    /// <summary>
    /// Windows are entered here as they are made, so that they are disposed even when an assertion
    /// fails midway.
    /// </summary>
    private readonly List<Window> _windows = [];

    /// <summary>
    /// Entries from earlier tests would otherwise remain, as the journal is static in the shared
    /// domain.
    /// </summary>
    public WindowAdapterTests() => Calls.Clear();

    public void Dispose()
    {
        foreach (var window in _windows) window.Dispose();
        _bed.Dispose();
    }

    /// <summary>
    /// Returns the script's own list rather than a copy, which is why Clear works through it.
    /// ReflectionType gives the .NET type whose static field can be read.
    /// </summary>
    private static List<string> Calls =>
        (List<string>)Domain.Value.GetType("Game.Journal")!.ReflectionType.GetField("Calls")!.GetValue(null)!;

    [Fact]
    public void Each_hot_fix_window_class_runs_its_own_overrides_and_a_base_call_reaches_the_toolkit()
    {
        var login = New("Game.LoginWindow");
        var shop = New("Game.ShopWindow");
        var plain = New("Game.PlainWindow");

        login.Show();
        shop.Show();
        plain.Show();
        login.Hide();

        // "login shown" comes before "login after base" because the toolkit's DoShowAnimation
        // calls OnShown before it returns. Hiding adds nothing, since LoginWindow overrides no
        // hide member, and PlainWindow never writes to the journal.
        Assert.Equal(["login init", "login shown", "login after base", "shop shown"], Calls);
        Assert.True(shop.isShowing);
        Assert.True(plain.isShowing);
        Assert.False(login.isShowing);
    }

    [Theory]
    [InlineData("Game.LoginWindow", "Game.LoginWindow")]
    [InlineData("Game.ShopWindow", "the shop")]
    public void A_hot_fix_window_shows_as_its_full_class_name_unless_it_has_its_own_text_form(string type, string expected)
    {
        Assert.Equal(expected, New(type).ToString());
    }

    [Fact]
    public void The_adapter_forwards_the_members_a_hosted_class_declares_and_the_toolkit_handles_the_rest()
    {
        var panel = Domain.Value.Instantiate("Game.Panel");
        var adapter = Adapter(panel);
        // The panel and its adapter refer to each other, so Host can be set only once the adapter
        // exists.
        panel.GetType().GetField("Host")!.SetValue(panel, adapter);
        var other = Adapter(Domain.Value.Instantiate("Game.OtherPanel"));

        adapter.Show();
        other.Show();
        Assert.Equal("panel title", adapter.text);
        // The hosted hide calls the adapter's own again: that call is the toolkit's, which hides the window.
        adapter.Hide();

        // "panel hiding" appears once: forwarding the nested call to the panel again would repeat
        // it without end. OtherPanel declares no OnInit, so it leaves no init entry.
        Assert.Equal(["panel init", "panel shown", "other shown", "panel hiding"], Calls);
        Assert.False(adapter.isShowing);
        Assert.True(other.isShowing);
        // Panel has no ToString of its own and shows as its class name, while OtherPanel's
        // override is used.
        Assert.Equal(("Game.Panel", "other panel"), (adapter.ToString(), other.ToString()));
        Assert.Same(panel, adapter.ILInstance);
    }

    [Fact]
    public void A_failing_hosted_member_reaches_the_caller_and_is_forwarded_again_next_time()
    {
        var panel = Domain.Value.Instantiate("Game.Panel");
        panel.GetType().GetField("Failures")!.SetValue(panel, 1);
        var adapter = Adapter(panel);

        // The exact type is required, so the script's exception must arrive without a reflection
        // wrapper around it.
        Assert.Throws<InvalidOperationException>(adapter.OnShown);
        // If the failure left OnShown marked as still being forwarded, this call would go to the
        // toolkit and the journal would stay empty.
        adapter.OnShown();

        Assert.Equal(["panel shown"], Calls);
    }

    [Fact]
    public void A_hot_fix_window_is_not_hosted_and_a_plain_adapter_is_a_plain_window()
    {
        var description = new WindowAdapter();
        var login = Domain.Value.Instantiate("Game.LoginWindow");

        // LoginWindow already is a Window and can be shown directly, so the adapter refuses to
        // wrap it.
        var error = Assert.Throws<ArgumentException>(() => description.CreateCLRInstance(Domain.Value, login));
        Assert.Contains("Game.LoginWindow is a toolkit window itself", error.Message);

        // With no hosted object, the toolkit handles the calls and ILInstance is null rather than
        // an error.
        var plain = new WindowAdapter.Adapter();
        _windows.Add(plain);
        plain.contentPane = new GComponent();
        plain.Show();
        Assert.True(plain.isShowing);
        Assert.Null(plain.ILInstance);
    }

    private Window New(string type)
    {
        var window = (Window)Domain.Value.Instantiate(type);
        _windows.Add(window);
        return window;
    }

    /// <summary>
    /// Hosts an existing script object, whereas New creates a script class that is itself a window.
    /// </summary>
    private WindowAdapter.Adapter Adapter(object hosted)
    {
        var adapter = new WindowAdapter().CreateCLRInstance(Domain.Value, hosted);
        _windows.Add(adapter);
        return adapter;
    }
}
