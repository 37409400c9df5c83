using System.Xml;
using System.Xml.Serialization;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The content folder beside the binaries (the build copies Content/** there) and the reader of its XML files.
/// </summary>
public static class GameContent
{
    public const string GameFileName = "game.xml";
    public const string CardsFileName = "cards.xml";

    static readonly StaticSlot<string?> root = new();

    /// <summary>Folder the content files are read from; set it to point a world at other content (tests, mods).</summary>
    public static string Root
    {
        get => root.Value ?? Path.Combine(AppContext.BaseDirectory, "Content");
        set => root.Value = value;
    }

    /// <summary>The text of a content file, as a text asset named after the file.</summary>
    public static TextAsset ReadText(string fileName)
    {
        var path = Path.Combine(Root, fileName);
        try
        {
            return new TextAsset(fileName, File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new GameDataException(fileName, 0, 0, $"cannot be read from {path} ({e.Message})", e);
        }
    }

    /// <summary>
    /// Reads XML in the form of the standard serializer. Any fault becomes a <see cref="GameDataException"/>
    /// naming the file, the line and the problem; unknown elements are logged, since they are usually typos.
    /// </summary>
    public static T Deserialize<T>(XmlSerializer serializer, string text, string fileName) where T : class
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreComments = true,
        };
        using var reader = XmlReader.Create(new StringReader(text), settings);
        var info = (IXmlLineInfo)reader;
        var events = new XmlDeserializationEvents
        {
            OnUnknownElement = (_, e) => Log.Warning($"{fileName}, line {e.LineNumber}: unknown element <{e.Element.Name}> ignored."),
        };
        try
        {
            return serializer.Deserialize(reader, events) as T
                ?? throw new GameDataException(fileName, info.LineNumber, info.LinePosition, "the document is empty");
        }
        catch (InvalidOperationException e)
        {
            var inner = Innermost(e);
            if (inner is XmlException xe) throw new GameDataException(fileName, xe.LineNumber, xe.LinePosition, StripPosition(xe.Message), e);
            throw new GameDataException(fileName, info.LineNumber, info.LinePosition, inner.Message, e);
        }
        catch (XmlException xe)
        {
            throw new GameDataException(fileName, xe.LineNumber, xe.LinePosition, StripPosition(xe.Message), xe);
        }
    }

    static Exception Innermost(Exception e)
    {
        while (e.InnerException != null) e = e.InnerException;
        return e;
    }

    // The XML parser appends "Line n, position m." itself; the exception states it once already.
    static string StripPosition(string message)
    {
        int i = message.LastIndexOf(" Line ", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message;
    }
}
