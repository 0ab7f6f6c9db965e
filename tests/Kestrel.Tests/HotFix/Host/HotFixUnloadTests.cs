using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Google.Protobuf;
using HotFixCompilation;
using Kestrel.HotFix.Host.Adaptors;
using Kestrel.Tests.Fixtures;
using Tools.Build;

namespace Kestrel.Tests.HotFix.Host;

public sealed class HotFixUnloadTests
{
    // A message with an enum, a nested list and a map. Enum values this build does not know (a newer server's) go
    // through the package's enum name tables when the message is shown or read as JSON.
    private const string Proto = """
        syntax = "proto3";
        package unload;
        option csharp_namespace = "Unload";

        enum Mood {
          MOOD_UNKNOWN = 0;
          MOOD_HAPPY = 1;
        }

        message Note {
          string text = 1;
          Mood mood = 2;
          repeated Note replies = 3;
          map<string, int32> counts = 4;
        }
        """;

    // Hot-fix code that uses the process-wide tables a game's code reaches: messages encoded, parsed, shown and read as
    // JSON; records, lists and dictionaries of its own types through the JSON mapper, with an exporter of its own; a
    // behaviour that is updated and sent a message.
    private const string Source = """
        using System.Collections.Generic;
        using Google.Protobuf;
        using Json;
        using Unload;

        namespace HotUpdateScripts
        {
            public class Friend
            {
                public string name = "";
                public int level;
                public List<Friend> friends = new List<Friend>();
            }

            public struct Badge
            {
                public int id;
            }

            public class Pinger : Engine.EngineBehaviour
            {
                public int pings;

                private void Update() => pings++;

                private void OnPing(int count) => pings += count;
            }

            public static class Uses
            {
                public static Pinger Behave()
                {
                    var pinger = new Engine.SceneObject("pinger").AddComponent<Pinger>();
                    pinger.SceneObject.SendMessage("OnPing", 10, Engine.SendMessageOptions.DontRequireReceiver);
                    return pinger;
                }

                public static string Run()
                {
                    var note = new Note { Text = "hi", Mood = Mood.Happy };
                    note.Replies.Add(new Note { Text = "re", Mood = Mood.Happy });
                    note.Counts["likes"] = 3;
                    var parsed = Note.Parser.ParseFrom(note.ToByteArray());
                    var fromJson = JsonParser.Default.Parse<Note>("{\"text\":\"json\",\"mood\":\"MOOD_HAPPY\"}");
                    var newer = Note.Parser.ParseFrom(new byte[] { 0x10, 0x05 });
                    var lenient = new JsonParser(JsonParser.Settings.Default.WithIgnoreUnknownFields(true));
                    var unknownName = lenient.Parse<Note>("{\"mood\":\"MOOD_SAD\"}");

                    JsonMapper.RegisterExporter<Badge>((badge, writer) => writer.Write("badge " + badge.id));
                    var friend = new Friend { name = "ann", level = 2 };
                    friend.friends.Add(new Friend { name = "bo" });
                    var copy = JsonMapper.ToObject<Friend>(JsonMapper.ToJson(friend));
                    var list = JsonMapper.ToObject<List<Friend>>("[{\"name\":\"cy\"}]");
                    var byName = JsonMapper.ToObject<Dictionary<string, Friend[]>>("{\"x\":[{\"name\":\"di\"}]}");

                    return parsed + " " + fromJson.Mood + " " + newer + " " + unknownName.Mood + " " + copy.friends[0].name + list[0].name + byName["x"][0].name
                        + " " + JsonMapper.ToJson(new Badge { id = 7 });
                }

                public static Note Make() => new Note { Text = "hosted", Mood = Mood.Happy };
            }
        }
        """;

    private static readonly Lazy<IReadOnlyList<HotFixSource>> Messages = new(GenerateMessages);

    [Fact]
    public void A_disposed_domain_is_collected_after_its_messages_and_json_records_were_used()
    {
        var context = RunAndDispose(out var result);

        for (var round = 0; round < 20 && context.IsAlive; round++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.Equal("""{ "text": "hi", "mood": "MOOD_HAPPY", "replies": [ { "text": "re", "mood": "MOOD_HAPPY" } ], "counts": { "likes": 3 } } Happy { "mood": 5 } Unknown bocydi "badge 7" 10 11""",
            result);
        Assert.False(context.IsAlive, "the hot-fix load context is still alive after its domain was disposed");
    }

    // Everything that touches hot-fix objects stays in this frame, so nothing of them is left on the test's stack.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference RunAndDispose(out string result)
    {
        using var bed = new HotFixBed(Source, messages: Messages.Value);
        var used = (string)bed.Call("HotUpdateScripts.Uses", "Run")!;
        // Host code handing a hot-fix message on through the message adaptor, as ClientMain does.
        var hosted = (IMessage)bed.Call("HotUpdateScripts.Uses", "Make")!;
        var adapted = new Adapt_IMessage().CreateCLRInstance(bed.Domain, hosted);
        // A hot-fix behaviour, hosted in its adaptor component, updated and sent a message.
        var pinger = bed.Call("HotUpdateScripts.Uses", "Behave")!;
        bed.Frame();
        result = used + " " + adapted.ToByteArray().Length + " " + HotFixBed.Get(pinger, "pings");
        return new WeakReference(AssemblyLoadContext.GetLoadContext(hosted.GetType().Assembly));
    }

    private static IReadOnlyList<HotFixSource> GenerateMessages()
    {
        var folder = Directory.CreateTempSubdirectory("kestrel-unload-");
        try
        {
            var proto = Path.Combine(folder.FullName, "note.proto");
            File.WriteAllText(proto, Proto);
            return Protoc.Generate(folder.FullName, [proto]);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
