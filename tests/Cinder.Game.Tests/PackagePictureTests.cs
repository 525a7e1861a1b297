/*
 * Opens the first grow package in a StoreWorld and compares what its popup shows for four
 * equipment slots with the player's current equipment and with the item 20 types further on.
 * Expected sizes are worked out again from the natural picture and the frame, so a change to the
 * popup's fitting rule has to be made here too.
 */
using Cinder.Engine.Widgets;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

/// <summary>The package offer shows each slot's own equipment picture, fitted to its grade frame.</summary>
public sealed class PackagePictureTests
{
    [Fact]
    public void The_grow_offer_draws_every_slot_with_its_equipment_picture_fitted_and_scaled_by_slot()
    {
        using var w = new StoreWorld();
        var p = w.Popups.CreatePopup<PackagePopup>(PopupType.PackagePopup)!;
        p.Opening(PackagePopupType.GrowPackage1);
        w.Step(30);
        // k serves as both the EquipmentType value and the index into the popup's arrays, so the
        // two orders must agree.
        for (int k = 0; k < 4; k++)
        {
            var slot = (EquipmentType)k;
            var current = w.Dm.GetEquipToIndex(slot);
            var picture = p.GrowBeforeSprite[k]!;
            var frame = p.GrowBeforeBackground[k]!;
            var natural = ResourceManager.GetInstance().EquipmentPicture(current.nImageIndex);
            Assert.NotNull(natural);
            Assert.Equal(current.nImageIndex, picture.Sprite!.Name);
            // A frame 100 wide and a picture 128 wide give 0.73125, so 93 after the cut; armor
            // then takes 0.6 of that, 55, and 54 to 56 passes.
            float f = frame.Width / natural!.Width - 0.05f;
            float scale = slot switch { EquipmentType.Helmet => 0.8f, EquipmentType.Armor or EquipmentType.Shield => 0.6f, _ => 1f };
            Assert.InRange(picture.Width, (int)((int)(natural.Width * f) * scale) - 1, (int)((int)(natural.Width * f) * scale) + 1);
            Assert.Equal(slot == EquipmentType.Weapon ? 25f : 0f, picture.Transform.LocalRotation);
            Assert.Equal(PackagePopup.GradeFrame(slot, current.nTypeIndex), frame.SpriteName);
            var after = w.Dm.GetEquipLocalData(slot, current.nTypeIndex + 20);
            Assert.Equal(after.nImageIndex, p.GrowAfterSprite[k]!.Sprite!.Name);
        }
    }
}
