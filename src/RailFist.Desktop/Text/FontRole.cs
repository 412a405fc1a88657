namespace RailFist.Desktop.Text;

/// <summary>Text: body text and dialog. Display: titles and numbers, in a bold face.</summary>
public enum FontRole { Text, Display }
