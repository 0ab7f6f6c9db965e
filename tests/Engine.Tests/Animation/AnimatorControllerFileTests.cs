/*
 * Checks that an animator controller file which cannot work is refused with a message that leads
 * to the mistake. Each row pairs a JSON text with the tail of the message it must give. The single
 * test sends the text through AssetDecoders.Decode as raw bytes and compares the complete message,
 * so the wording and the field path are both pinned.
 */
using System.Text;

namespace Engine.Tests.Animation;

public sealed class AnimatorControllerFileTests
{
    /// <summary>
    /// A piece of an object without its outer braces: a row puts "{ " before it and its own
    /// transitions after it, which leaves the added part as the only mistake. It supplies one Bool
    /// parameter 'p' and one state 'A' for those transitions to refer to.
    /// </summary>
    private const string OneState = """ "parameters": [ { "name": "p", "type": "Bool" } ], "defaultState": "A", "states": [ { "name": "A" } ]""";

    /// <summary>
    /// Places in the path count from zero, so keys[1] is the second key. Key times must rise
    /// strictly: a second key at 1 after one at 1 is refused. Rows that leave "clip" out fail for
    /// other reasons, while an explicit null is itself the fault.
    /// </summary>
    [Theory]
    [InlineData("""{ "parameters": [], "defaultState": "B", "states": [ { "name": "A" } ] }""",
        "fields.defaultState: there is no state 'B'.")]
    [InlineData("{ " + OneState + """, "transitions": [ { "from": "A", "to": "Rol", "exitTime": 1 } ] }""",
        "fields.transitions[0].to: there is no state 'Rol'.")]
    [InlineData("{ " + OneState + """, "transitions": [ { "anyState": true, "to": "A" } ] }""",
        "fields.transitions[0]: a transition needs conditions or an exit time.")]
    [InlineData("{ " + OneState + """, "transitions": [ { "anyState": true, "to": "A", "conditions": [ { "parameter": "p", "mode": "Greater" } ] } ] }""",
        "fields.transitions[0].conditions[0].mode: Greater does not test a Bool parameter.")]
    [InlineData("{ " + OneState + """, "transitions": [ { "anyState": true, "to": "A", "conditions": [ { "parameter": "q", "mode": "If" } ] } ] }""",
        "fields.transitions[0].conditions[0].parameter: there is no parameter 'q'.")]
    [InlineData("""{ "defaultState": "A", "states": [ { "name": "A", "clip": { "curves": [ { "property": "localPosition", "keys": [ { "time": 0, "value": [0, 0] } ] } ] } } ] }""",
        "fields.states[0].clip.curves[0].keys[0].value: localPosition takes 3 numbers, not 2.")]
    [InlineData("""{ "defaultState": "A", "states": [ { "name": "A", "clip": { "curves": [ { "property": "localScale", "keys": [ { "time": 1, "value": [1, 1, 1] }, { "time": 1, "value": [2, 2, 2] } ] } ] } } ] }""",
        "fields.states[0].clip.curves[0].keys[1].time: 1 does not come after 1.")]
    [InlineData("""{ "defaultState": "A", "states": [ { "name": "A", "clip": { "curves": [ { "property": "colour", "keys": [] } ] } } ] }""",
        "fields.states[0].clip.curves[0].property: 'colour' is not localPosition, localRotation, localEulerAngles, localScale or material.<property>.")]
    [InlineData("""{ "defaultState": "A", "states": [ { "name": "A", "clip": { "curves": [ { "property": "material._Color", "keys": [ { "time": 0, "value": [1, 1] } ] } ] } } ] }""",
        "fields.states[0].clip.curves[0].keys[0].value: a material value takes 1 number (a float) or 4 (a vector or colour).")]
    [InlineData("""{ "defaultState": "A", "states": [ { "name": "A", "clip": { "curves": [ { "property": "localRotation", "keys": [ { "time": 0, "value": [0, 0, 0, 0] } ] } ] } } ] }""",
        "fields.states[0].clip.curves[0].keys[0].value: a rotation of length 0 is no rotation.")]
    [InlineData("""{ "defaultState": "A", "states": [ { "name": "A", "resetOnEnter": ["p"] } ] }""",
        "fields.states[0].resetOnEnter[0]: there is no parameter 'p'.")]
    [InlineData("""{ "defaultState": "A", "states": [ { "name": "A", "clip": null } ] }""",
        "fields.states[0].clip: null is not a value here.")]
    public void A_controller_that_cannot_work_names_the_asset_and_the_place(string json, string problem)
    {
        var error = Assert.Throws<InvalidDataException>(() => AssetDecoders.Decode("Bad.controller", Encoding.UTF8.GetBytes(json), typeof(AnimatorController)));

        // The asset is called 'Bad' here although 'Bad.controller' was decoded, so the message
        // drops the extension.
        Assert.Equal($"Animator controller 'Bad', {problem}", error.Message);
    }
}
