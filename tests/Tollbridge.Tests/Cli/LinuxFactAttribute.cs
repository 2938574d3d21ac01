using System;
using Xunit;

namespace Tollbridge.Tests.Cli;

/// <summary>A test of something only Linux has (its /proc); skipped, with the reason, elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Needs Linux.";
        }
    }
}
