namespace Gravelmortis.Platform.UI;

public enum ImageType { Simple, Filled }

/// <summary>How a filled image hides its unfilled part.</summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }
