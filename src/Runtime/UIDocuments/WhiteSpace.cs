namespace Runtime.UIDocuments;

/// <summary>Normal wraps text at spaces to the element's width.</summary>
public enum WhiteSpace
{
    Normal, NoWrap,
}
