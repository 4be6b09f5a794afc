/*
 * Covers the text side of the scripts without a game: splitting a line into tokens, turning lines
 * into commands, comparing an expected value with a JSON one and following a dotted path through a
 * snapshot. No world is needed, so the tests run on plain strings and parsed JSON.
 */
using System.Text.Json.Nodes;
using Hush.Automation;

namespace Hush.Tests.Game;

public sealed class ScriptParserTests
{
    [Fact]
    public void Quotes_keep_spaces_and_escapes_and_a_hash_word_starts_a_comment()
    {
        var tokens = ScriptParser.Tokenize("""  click "Menu Home/b \"Play\"" # press it  """, 1);
        // The escaped quotes stay in the token without their backslashes, and everything from the
        // lone # on is dropped.
        Assert.Equal(new[] { "click", "Menu Home/b \"Play\"" }, tokens.Select(t => t.Text));
        Assert.True(tokens[1].Quoted);
        Assert.Empty(ScriptParser.Tokenize("# only a comment", 1));
    }

    [Fact]
    public void The_game_starts_before_the_first_command_that_is_not_a_pref_when_no_line_boots_it()
    {
        var commands = ScriptParser.Parse("pref int LEVEL 3\r\n\r\npref delete PSEUDO\nwait 1.5\ndump\n");

        Assert.Equal(new[] { ScriptVerb.Pref, ScriptVerb.PrefDelete, ScriptVerb.Boot, ScriptVerb.Wait, ScriptVerb.Dump }, commands.Select(c => c.Verb));
        Assert.True(commands[2].Implicit);
        Assert.Equal(4, commands[2].Line);
        Assert.Equal(1.5f, commands[3].Seconds);
        Assert.Equal(ScriptParser.DefaultDragSeconds, ScriptParser.Parse("drag 10 -5").Single(c => c.Verb == ScriptVerb.Drag).Seconds);
    }

    [Theory]
    [InlineData("\"Home\"", "==", "Home", true)]
    [InlineData("\"Home\"", "!=", "\"Home\"", false)]
    [InlineData("3", "==", "3.00005", true)]
    [InlineData("3", "<", "3.00005", false)]
    [InlineData("3", "<=", "3.00005", true)]
    [InlineData("2.5", ">", "2", true)]
    [InlineData("2", ">=", "2.5", false)]
    [InlineData("\"3\"", "==", "3", true)]
    [InlineData("true", "==", "true", true)]
    [InlineData("false", "==", "true", false)]
    [InlineData("null", "==", "null", true)]
    [InlineData("null", "!=", "0", true)]
    [InlineData("[1,2]", "==", "\"[1,2]\"", false)]
    public void Expectations_compare_numbers_as_numbers_and_everything_else_for_equality(string actual, string op, string expected, bool holds)
    {
        // Parsing also inserts a boot before the expect, so the command is picked by its verb and
        // not by position.
        var command = ScriptParser.Parse($"expect q {op} {expected}").Single(c => c.Verb == ScriptVerb.Expect);

        // Numbers this close count as equal: 3 against 3.00005 holds for == and <= but not for <.
        // A quoted expectation is text, so "[1,2]" does not equal the list [1,2].
        var result = SnapshotQuery.Compare(JsonNode.Parse(actual), command.Op, command.Expected, out var error);

        Assert.Equal(holds, result);
        Assert.Empty(error);
    }

    [Fact]
    public void Queries_walk_objects_and_lists_and_count_with_length()
    {
        var root = JsonNode.Parse("""{"monsters":[{"move":true},{"move":false}],"game":{"state":"Home"}}""");

        Assert.True(SnapshotQuery.TryResolve(root, "monsters.1.move", out var move, out _));
        Assert.Equal(false, (bool?)move);
        Assert.True(SnapshotQuery.TryResolve(root, "monsters.length", out var count, out _));
        Assert.Equal(2, (int?)count);
        // A name cannot step into a list; the error must say which forms can.
        Assert.False(SnapshotQuery.TryResolve(root, "monsters.move", out _, out var error));
        Assert.Contains("monsters is a list: use an index such as monsters.0 or monsters.length", error);
        // Negative zero is written as plain 0, so snapshots do not differ by a sign alone.
        Assert.Equal("0", JsonValues.Number(-0.0).ToJsonString());
    }
}
