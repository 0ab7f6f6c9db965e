/*
 * Tells which of four backend calls a RawCommand captured.
 */
namespace EngineUi.Bench;

public enum RawCommandKind
{
    Fill,
    Texture,
    PushClip,
    PopClip,
}
