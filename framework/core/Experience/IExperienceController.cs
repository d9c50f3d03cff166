/*
 * Lets callers redraw an experience display without knowing its manager or view.
 */
namespace Korvel.Framework;

public interface IExperienceController
{
    void Refresh();
}
