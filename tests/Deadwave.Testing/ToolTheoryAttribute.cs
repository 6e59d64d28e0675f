using Xunit;

namespace Deadwave.Testing;

/// <summary>A theory that drives system tools: skipped, with what to install, where one is missing outside CI.</summary>
public sealed class ToolTheoryAttribute : TheoryAttribute
{
    public ToolTheoryAttribute(params SystemTool[] tools)
    {
        Skip = SystemTools.SkipReason(tools);
    }
}
