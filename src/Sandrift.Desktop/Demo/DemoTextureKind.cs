namespace Sandrift.Desktop.Demo;

/// <summary>The pictures the demo paints for itself, having no art files of its own.</summary>
public enum DemoTextureKind { Disc, Board }
