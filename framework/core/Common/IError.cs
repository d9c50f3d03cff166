namespace Korvel.Framework;

/// <summary>An error value handed to error callbacks: an HTTP-like code and an untranslated text.</summary>
public interface IError
{
    int GetCode();

    string GetMessage();
}
