/*
 * Pairs a code and a message, both fixed at construction; as text they join up, as in "404: not
 * found".
 */
namespace Korvel.Framework;

/// <summary>A plain <see cref="IError"/>.</summary>
public class Error : IError
{
    private readonly int m_code;
    private readonly string m_message;

    public Error(int code, string message)
    {
        m_code = code;
        m_message = message;
    }

    public int GetCode() => m_code;

    public string GetMessage() => m_message;

    public override string ToString() => $"{m_code}: {m_message}";
}
