using System;

namespace Korvel.Framework;

/// <summary>A synchronous step around one command; what the command throws becomes the step's error.</summary>
public class BootupStepCommand : BootupStep
{
    private readonly Action m_command;

    public BootupStepCommand(Action command)
    {
        ArgumentNullException.ThrowIfNull(command);
        m_command = command;
    }

    public override void Start()
    {
        string error = string.Empty;
        try
        {
            m_command();
        }
#pragma warning disable CA1031 // Any failure of a boot command is reported as the step's error, shown with a retry.
        catch (Exception e)
#pragma warning restore CA1031
        {
            error = e.Message;
        }
        // NOTE: completing outside the try keeps failures of later steps, which run from here, out of this step's error.
        OnComplete(error);
    }
}
