namespace Deadwave.Bench;

/// <summary>Frame times of a measured run (ms): the median frame, its 10th and 90th percentiles, and the medians of the engine's update and of submitting the draws.</summary>
internal readonly record struct FrameTimes(double Frame, double Low, double High, double Engine, double Draw);
