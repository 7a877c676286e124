namespace Gravelmortis.Game.Data;

/// <summary>The base of stored profile records: it only knows its record version.</summary>
public class BasePlayerClass
{
    /// <summary>The record version; a stored record of another version is replaced by the default.</summary>
    public virtual int ver() => 0;
}
