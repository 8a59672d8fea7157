namespace Brassveil.Runtime;

/// <summary>Opens a web page with the system's browser or the application registered for it.</summary>
public interface IWebPageOpener
{
    /// <summary>Opens an http or https address; anything else is refused with a logged error. Returns whether it was handed on.</summary>
    bool Open(string url);
}
