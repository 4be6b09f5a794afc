/*
 * Carries out a create, update or delete on a manifest and turns the outcome into a message and an
 * exit code. The three entry points pass Run a callback that makes the change through
 * VLXmlHandler; Run hands it to EditDocument, maps exceptions to failure messages, and gives the
 * remaining results to Report. Whether new attributes were passed, null or not, is what tells
 * Report that the command was an update.
 */
using System.Xml;
using Hush.Engine;

namespace Hush.Tools.Manifest;

/// <summary>
/// Runs one command-line edit on a manifest file: says what it did on the output, errors on the
/// log, and returns the exit code. The file is written only when the element actually changed.
/// </summary>
internal static class ManifestEdit
{
    public static int Create(TextWriter output, string file, VLXmlElement element, bool insertBefore) =>
        Run(output, file, element, (document, root) => VLXmlHandler.CreateElement(document, root, element, insertBefore));

    /// <summary>
    /// The new attributes are passed twice: to the handler, which writes them, and to Run, which
    /// needs them for the message and to know this is an update.
    /// </summary>
    public static int Update(TextWriter output, string file, VLXmlElement element, VLXmlAttribute[] newAttributes, bool createIfNotFound, bool insertBefore) =>
        Run(output, file, element, (document, root) =>
            VLXmlHandler.UpdateElement(document, root, element, newAttributes, createIfNotFound, insertBefore), newAttributes);

    public static int Delete(TextWriter output, string file, VLXmlElement element) =>
        Run(output, file, element, (_, root) => VLXmlHandler.DeleteNode(root, element));

    /// <summary>
    /// The edit callback returns what happened to the element; the exceptions caught below become a
    /// logged message and the Failed exit code instead of reaching the command line.
    /// </summary>
    private static int Run(
        TextWriter output,
        string file,
        VLXmlElement element,
        Func<XmlDocument, XmlElement, VLXmlEditResult> edit,
        VLXmlAttribute[]? setByUpdate = null)
    {
        // Starts as Failed so that, if the callback never runs, Report still ends in a failure.
        var result = VLXmlEditResult.Failed;
        try
        {
            VLXmlHandler.EditDocument(file, (document, root) =>
            {
                result = edit(document, root);
                // True just for the results that changed the document. AlreadyExists, NotFound and
                // Failed give false, which keeps an unchanged manifest from being rewritten.
                return result is VLXmlEditResult.Created or VLXmlEditResult.Updated or VLXmlEditResult.Deleted;
            });
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // This catch has to stand before the general IOException one, because both
            // missing-path exceptions derive from IOException and would otherwise get the less
            // exact message.
            return Fail($"{file}: no such file");
        }
        catch (ManifestEncodingException e)
        {
            return Fail($"{file} was not changed: {e.Message}");
        }
        catch (XmlException e)
        {
            return Fail($"{file} is not a well-formed XML file ({e.Message}); it was not changed");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail($"{file} could not be read or written ({e.Message}); it was not changed");
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Raised by the XML library for content it cannot write, such as control characters in a value.
            return Fail($"the edit of {file} could not be written ({e.Message}); it was not changed");
        }

        return Report(output, file, element, result, setByUpdate);
    }

    // setByUpdate is null unless the command is an update: a missing element is then a failure.
    private static int Report(TextWriter output, string file, VLXmlElement element, VLXmlEditResult result, VLXmlAttribute[]? setByUpdate)
    {
        var what = Describe(element);
        switch (result)
        {
            case VLXmlEditResult.Created:
                // When update creates an element, the message shows the --set attributes, as those
                // are the ones written: with --attr android:name=A and --set android:name=B it
                // names B.
                output.WriteLine($"created {(setByUpdate == null ? what : Describe(new VLXmlElement(element.rootPath, element.elementName, setByUpdate)))} in {file}");
                return ExitCodes.Success;
            case VLXmlEditResult.AlreadyExists:
                output.WriteLine($"{what} is already in {file}; nothing changed");
                return ExitCodes.Success;
            case VLXmlEditResult.Updated:
                output.WriteLine($"updated {what} in {file}: {string.Join(' ', (setByUpdate ?? []).Select(AttributeSyntax.Format))}");
                return ExitCodes.Success;
            case VLXmlEditResult.Deleted:
                output.WriteLine($"deleted {what} from {file}");
                return ExitCodes.Success;
            case VLXmlEditResult.NotFound when setByUpdate == null:
                // Deleting an element that is not there counts as success, so a script can run the
                // same delete twice.
                output.WriteLine($"no {what} in {file}; nothing to delete");
                return ExitCodes.Success;
            case VLXmlEditResult.NotFound:
                // An update gets here when nothing matched and --create was not given; unlike a
                // delete, it has not reached the state asked for, so it fails.
                return Fail($"no {what} in {file}; nothing changed (add --create to create it)");
            default:
                return Fail($"{file} was not changed");
        }
    }

    private static string Describe(VLXmlElement element)
    {
        // Each attribute brings its own leading space, so an element without attributes shows just
        // its name in the brackets, with no gap before the closing one.
        var attributes = string.Concat((element.attributes ?? []).Select(a => " " + AttributeSyntax.Format(a)));
        var parent = string.IsNullOrEmpty(element.rootPath) ? "the root element" : element.rootPath;
        return $"<{element.elementName}{attributes}> under {parent}";
    }

    /// <summary>
    /// Returns the exit code so that callers can log and leave in one statement; failures go to the
    /// log, not to the output writer.
    /// </summary>
    private static int Fail(string message)
    {
        Log.Error(message);
        return ExitCodes.Failed;
    }
}
