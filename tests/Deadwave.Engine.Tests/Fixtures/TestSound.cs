/*
 * An asset with no data, told from TestShape by type alone.
 */
namespace Deadwave.Engine.Tests;

public sealed class TestSound : Asset;
