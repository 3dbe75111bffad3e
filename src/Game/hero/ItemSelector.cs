using System.Collections;
using CodeBase.CommonCode;
using Delvehold.Engine.Core;

namespace CodeBase.PlayerCode;

/// <summary>Shows the models of the weapon the hero carries and knows each weapon's muzzle.</summary>
public sealed class ItemSelector : Component
{
    public List<ItemTransform> itemTransforms = new();

    private readonly WaitForSeconds switchWait = new(0f);

    /// <summary>Shows the models of one weapon and hides all others, on the next frame.</summary>
    public void ItemShow(ItemType _itemType) => StartRoutine(Switch(_itemType));

    /// <summary>The muzzle of the first entry of the weapon, if there is one.</summary>
    public Transform? GetShotPosition(ItemType _itemType)
    {
        for (var i = 0; i < itemTransforms.Count; i++)
        {
            if (itemTransforms[i].GetItemType == _itemType)
            {
                return itemTransforms[i].GetShotPosition;
            }
        }
        return null;
    }

    private IEnumerator Switch(ItemType itemType)
    {
        yield return switchWait;
        for (var i = 0; i < itemTransforms.Count; i++)
        {
            var entry = itemTransforms[i];
            var show = entry.GetItemType == itemType;
            for (var j = 0; j < entry.ItemObjects.Count; j++)
            {
                entry.ItemObjects[j].SetActive(show);
            }
        }
    }

    /// <summary>One weapon: the objects shown while it is carried and its muzzle.</summary>
    public sealed class ItemTransform
    {
        public ItemType GetItemType { get; set; }

        public List<GameObject> ItemObjects { get; set; } = new();

        /// <summary>Where bullets and the shot effect start; its right axis is the flame's direction.</summary>
        public Transform? GetShotPosition { get; set; }
    }
}
