using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.character;

/// <summary>
/// A search filter for a list: shows the children whose names contain one of the typed words and orders them by
/// where the first match occurs in the name.
/// </summary>
public sealed class ActivateAndReorderChildren : Behaviour
{
    public InputField activationString = null!;

    private readonly List<(Transform Child, int Key)> _children = [];

    protected override void Update()
    {
        // Empty words are kept: an empty text, or two spaces in a row, give a word that every name contains.
        var words = activationString.Value.Split(' ');

        _children.Clear();
        var children = Transform.Children;
        for (int c = 0; c < children.Count; c++)
        {
            var child = children[c];
            int key = int.MaxValue;
            foreach (var word in words)
            {
                int at = child.Name.IndexOf(word, StringComparison.Ordinal);
                if (at >= 0 && at < key) key = at;
            }
            child.GameObject.SetActive(key != int.MaxValue);
            _children.Add((child, key));
        }

        // A stable insertion sort: children with equal keys keep their order, so the list does not reshuffle itself
        // from one frame to the next.
        for (int i = 1; i < _children.Count; i++)
        {
            var item = _children[i];
            int j = i - 1;
            while (j >= 0 && _children[j].Key > item.Key)
            {
                _children[j + 1] = _children[j];
                j--;
            }
            _children[j + 1] = item;
        }

        for (int i = 0; i < _children.Count; i++) _children[i].Child.SetSiblingIndex(i);
    }
}
