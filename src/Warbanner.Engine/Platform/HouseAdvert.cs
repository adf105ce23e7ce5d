namespace Warbanner.Engine.Platform;

/// <summary>One of our own adverts: a title, a line of text and the name of the picture the renderer draws.</summary>
public sealed record HouseAdvert(string Title, string Body, string Picture);
