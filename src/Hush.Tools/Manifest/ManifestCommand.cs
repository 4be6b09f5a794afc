/*
 * Builds the command tree for manifest editing and connects it to ManifestEdit. Each builder makes
 * an ElementOptions and its own extra options, adds them to the command, and sets an action that
 * reads the parsed values and returns the exit code from ManifestEdit. The actions capture the
 * same option objects that were added, because a ParseResult looks values up by the option object;
 * an option that is read but not added would not get the user's input.
 */
using System.CommandLine;

namespace Hush.Tools.Manifest;

/// <summary>The "manifest" command: create, update and delete elements of an Android application manifest.</summary>
internal static class ManifestCommand
{
    public static Command Build()
    {
        var command = new Command(
            "manifest",
            "Create, update or delete an element of an Android application manifest, in place. "
            + "The file is rewritten only when the edit succeeds, and then in one step.");
        command.Subcommands.Add(BuildCreate());
        command.Subcommands.Add(BuildUpdate());
        command.Subcommands.Add(BuildDelete());
        return command;
    }

    private static Command BuildCreate()
    {
        // Here --attr both describes the element to add and decides whether it is already there,
        // whereas update and delete use it to find an element.
        var target = new ElementOptions("An attribute of the new element; an element that already has all of them is left alone.");
        var before = BeforeOption();
        var command = new Command(
            "create",
            "Add an element under its parent unless one with its name and attribute values is already there. "
            + "It goes right after the last element of its name (or before the first with --before), "
            + "or last in the parent when there is none.");
        target.AddTo(command);
        command.Options.Add(before);
        command.SetAction(parse =>
            ManifestEdit.Create(Output(parse), target.File(parse), target.Element(parse), parse.GetValue(before)));
        return command;
    }

    private static Command BuildUpdate()
    {
        var target = new ElementOptions("An attribute that identifies the element: all must match; the namespace is not compared.");
        var set = ElementOptions.AttributeOption("--set", "An attribute to write on the element.");
        // Without --set an update would have nothing to write, so its absence is a parse error.
        set.Required = true;
        // Creation uses the --set values alone: an identifying --attr has to be repeated as --set
        // if the new element is to carry it.
        var create = new Option<bool>("--create")
        {
            Description = "When no element matches, create one with the --set attributes (in place of the --attr ones).",
        };
        var before = BeforeOption();
        var command = new Command(
            "update",
            "Write attributes on the element that matches. Without --create, a missing element is an error and nothing changes.");
        target.AddTo(command);
        command.Options.Add(set);
        command.Options.Add(create);
        command.Options.Add(before);
        // The fallback to an empty array matters: ManifestEdit recognises an update by a non-null
        // set of new attributes, and with null it would report a missing element as a successful
        // delete.
        command.SetAction(parse => ManifestEdit.Update(
            Output(parse),
            target.File(parse),
            target.Element(parse),
            parse.GetValue(set) ?? [],
            parse.GetValue(create),
            parse.GetValue(before)));
        return command;
    }

    private static Command BuildDelete()
    {
        var target = new ElementOptions("An attribute that identifies the element: all must match; the namespace is not compared.");
        var command = new Command(
            "delete",
            "Remove the first element under the parent that matches. When none matches, nothing changes.");
        target.AddTo(command);
        // Delete has no --before, since it places nothing.
        command.SetAction(parse => ManifestEdit.Delete(Output(parse), target.File(parse), target.Element(parse)));
        return command;
    }

    /// <summary>
    /// Makes a new option on each call, so create and update each own theirs.
    /// </summary>
    private static Option<bool> BeforeOption() => new("--before")
    {
        Description = "Place a new element before the first element of its name instead of after the last one.",
    };

    /// <summary>
    /// Taken from the invocation's configuration instead of Console.Out, so a caller that redirects
    /// the output also gets these messages.
    /// </summary>
    private static TextWriter Output(ParseResult parse) => parse.InvocationConfiguration.Output;
}
