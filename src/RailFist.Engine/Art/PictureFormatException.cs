namespace RailFist.Engine.Art;

/// <summary>An art description that cannot be used; the message says where and why.</summary>
public sealed class PictureFormatException(string message) : Exception(message);
