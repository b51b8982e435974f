namespace Sandrift.Engine;

/// <summary>What kind of argument a designer callback passes.</summary>
public enum CallbackArgument { None, Int, Float, String, Bool, Object }
