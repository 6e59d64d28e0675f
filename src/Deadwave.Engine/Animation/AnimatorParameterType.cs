/*
 * Tags each animator slot's float with a kind, so mismatched use warns once.
 */
namespace Deadwave.Engine;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    Trigger,
}
