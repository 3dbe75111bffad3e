/*
 * Stores a transition condition with its parameter resolved to an index and the type copied beside
 * it.
 */
namespace Delvehold.Engine.Animation;

internal readonly record struct CompiledCondition(int Parameter, AnimatorParameterType Type, AnimatorConditionMode Mode, float Threshold);
