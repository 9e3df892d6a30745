using Quillby.Engine;

/// <summary>The pictures that can be chosen, in the order of the selection index.</summary>
public sealed class CharacterManager
{
    public List<CharacterDetails> m_Characters = [];
}

/// <summary>One selectable picture: its name, the kitten's template, and the pictures of its three accessory objects.</summary>
public sealed class CharacterDetails
{
    public string Character_Name = "";
    public Template? character;
    public Sprite? object_1;
    public Sprite? object_2;
    public Sprite? object_3;
}
