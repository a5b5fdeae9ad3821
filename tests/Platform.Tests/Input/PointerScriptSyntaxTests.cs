using FeverBoard.Platform.Input;

namespace FeverBoard.Platform.Tests.Input;

/// <summary>A pointer script that is not JSON: one sentence with one line number, counted from 1.</summary>
public sealed class PointerScriptSyntaxTests
{
    [Theory]
    [InlineData("[\n  { \"frame\": 1, \"action\": \"tap\", \"x\": 0, \"y\": 0 }\n  { \"frame\": 2 }\n]", "s.json, line 3: the JSON is broken ('{' is invalid after a value).")]
    [InlineData("[\n}", "s.json, line 2: the JSON is broken ('}' is an invalid start of a value).")]
    [InlineData("{ \"frame\": 1 x }", "s.json, line 1: the JSON is broken ('x' is invalid after a value).")]
    public void ASyntaxErrorNamesItsLineOnceInTheProjectsWords(string json, string sentence)
    {
        var e = Assert.Throws<InvalidDataException>(() => PointerScriptFile.Parse(json, "s.json"));

        Assert.Equal(sentence, e.Message);
    }
}
