using Tollbridge.Frontend;
using Xunit;

namespace Tollbridge.Tests.Frontend;

/// <summary>A test that needs a screen; skipped, with the reason, where there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DesktopHost.TryGetDisplay(out var reason))
        {
            Skip = reason + " Run the tests under xvfb-run to include the window tests.";
        }
    }
}
