using System;
using System.Collections.Generic;
using System.Globalization;
using Engine;
using Engine.UI;
using HotUpdateScripts.Settings;
using Kestrel;
using Kestrel.Launcher;

namespace HotUpdateScripts.Net;

/// <summary>
/// The online page's chat column: the last <see cref="Lines"/> messages of every connected player, the player's own
/// in the accent colour under "me", and a line to type a message with its send button.
/// </summary>
public sealed class ChatBox
{
    /// <summary>Messages the box shows; older ones scroll away.</summary>
    public const int Lines = 8;

    /// <summary>Longest message the input line takes, in characters: what fits its width, which does not scroll.</summary>
    public const int MaxMessageLength = 30;

    private const float LineHeight = 64;
    private const int LineFontSize = 30;
    private const int SmallestFontSize = 20;
    private const float Inset = 24;
    private const float LogHeight = Lines * LineHeight + 2 * Inset;
    private const float InputTop = 70 + LogHeight + 28;
    private const float InputHeight = 90;
    private const float SendWidth = 200;
    private const float Gap = 20;
    private const string Ink = "#374151";
    private const string Mine = "#1D4ED8";
    private const string Hint = "#9CA3AF";

    private readonly List<(string From, string Text, bool Mine)> _messages = [];
    private readonly Text[] _lines = new Text[Lines];
    private readonly SceneObject _empty;
    private readonly InputField _input;
    private readonly Button _send;
    private readonly Action<string> _say;

    /// <summary>Builds the column, <paramref name="width"/> units wide, in <paramref name="column"/>;
    /// <paramref name="say"/> sends what the player typed.</summary>
    public ChatBox(RectTransform column, float width, Action<string> say)
    {
        _say = say;
        var t = column.Transform;
        UiParts.Localized(UiParts.Place(t, "caption", 0, 0, width, 60), "net.chat", 40, "#1F2937", TextAnchor.MiddleLeft);

        var log = UiParts.Place(t, "log", 0, 70, width, LogHeight);
        UiParts.Panel(log, "#F3F6FB");
        for (var i = 0; i < Lines; i++)
        {
            var line = _lines[i] = UiParts.Label(UiParts.Place(log.Transform, "line" + i, Inset, Inset + i * LineHeight, width - 2 * Inset, LineHeight),
                LineFontSize, Ink, TextAnchor.MiddleLeft);
            // Other players' messages may be longer than a line: they shrink onto two rather than run out of the box.
            line.HorizontalOverflow = HorizontalWrapMode.Wrap;
            line.VerticalOverflow = VerticalWrapMode.Truncate;
            line.ResizeTextForBestFit = true;
            line.ResizeTextMinSize = SmallestFontSize;
            line.ResizeTextMaxSize = LineFontSize;
        }
        _empty = UiParts.Localized(UiParts.Place(log.Transform, "empty", Inset, Inset, width - 2 * Inset, LineHeight), "net.chat_empty", 30, Hint,
            TextAnchor.MiddleLeft).SceneObject;

        var field = UiParts.Place(t, "input", 0, InputTop, width - SendWidth - Gap, InputHeight);
        var back = UiParts.Panel(field, "#F3F6FB", touchable: true);
        _input = field.SceneObject.AddComponent<InputField>();
        UiParts.ShowStates(_input, back);
        var inside = field.SizeDelta.X - 2 * Inset;
        _input.TextComponent = UiParts.Label(UiParts.Place(field.Transform, "text", Inset, 0, inside, InputHeight), LineFontSize, Ink, TextAnchor.MiddleLeft);
        _input.Placeholder = UiParts.Localized(UiParts.Place(field.Transform, "hint", Inset, 0, inside, InputHeight), "net.say", LineFontSize, Hint, TextAnchor.MiddleLeft);
        _input.CharacterLimit = MaxMessageLength;
        _send = UiParts.TextButton(t, "sendBtn", width - SendWidth, InputTop, SendWidth, InputHeight, "net.send", Send);
    }

    /// <summary>Whether a message can be sent now; the send button shows it.</summary>
    public bool CanSend
    {
        get => _send.Interactable;
        set => _send.Interactable = value;
    }

    /// <summary>Adds a message, the player's own when it comes from <paramref name="me"/>.</summary>
    public void Add(ChatMessage message, string? me)
    {
        _messages.Add((message.from, message.text, message.from == me));
        if (_messages.Count > Lines) _messages.RemoveAt(0);
        Show();
    }

    /// <summary>Shows the messages again, in the current language.</summary>
    public void Show()
    {
        _empty.SetActive(_messages.Count == 0);
        for (var i = 0; i < Lines; i++)
        {
            var line = _lines[i];
            if (i >= _messages.Count)
            {
                line.Content = "";
                continue;
            }
            var (from, text, mine) = _messages[i];
            line.Content = string.Format(CultureInfo.InvariantCulture, Localization.GetString("net.chat_line"), mine ? Localization.GetString("net.me") : from, text);
            line.Color = Color.FromHex(mine ? Mine : Ink);
        }
    }

    private void Send()
    {
        var text = _input.Text.Trim();
        if (text.Length == 0 || !CanSend) return;
        _say(text);
        _input.Text = "";
    }
}
