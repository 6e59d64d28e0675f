namespace Deadwave.Bench;

/// <summary>
/// Frame times of a measured run (ms): the median frame, its 10th, 90th and 95th percentiles, the medians of the engine's update
/// and of submitting the draws, and the processor time the whole process spent per frame on all its threads (the software
/// rasteriser's included): the work a frame costs, which a busy machine moves far less than the frame's wall time. Also the
/// bytes allocated per frame by the main thread and the engine's update (all of it, and while drawing), the time collections
/// paused the process over the measured frames, and the median time the engine's update ran beside presenting the frame before.
/// </summary>
internal readonly record struct FrameTimes(double Frame, double Low, double High, double Engine, double Draw, double Cpu, double AllocatedBytes, double PausedMs, double High95, double DrawAllocatedBytes, double Overlapped);
