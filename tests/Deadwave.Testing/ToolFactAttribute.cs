using Xunit;

namespace Deadwave.Testing;

/// <summary>A fact that drives system tools: skipped, with what to install, where one is missing outside CI.</summary>
public sealed class ToolFactAttribute : FactAttribute
{
    public ToolFactAttribute(params SystemTool[] tools)
    {
        Skip = SystemTools.SkipReason(tools);
    }
}
