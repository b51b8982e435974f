namespace Sandrift.Course;

/// <summary>Where the rider is relative to water. The names are also the values of the water sound states.</summary>
public enum WaterState
{
    NotSet = 0,
    AboveStream = 1,
    OnStream = 2,
    AbovePool = 3,
    OnPool = 4,
    BeneathPool = 5,
}
