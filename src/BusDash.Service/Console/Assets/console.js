// The little the console does in the browser: after an action, the focus goes to what it said, so a
// screen reader reads it out and the keyboard starts from there; an edited form asks before it is left.
"use strict";
document.addEventListener("DOMContentLoaded", () => {
  const notice = document.getElementById("notice");
  const invalid = document.querySelector("[aria-invalid=true]");
  if (notice) notice.focus();
  else if (invalid) invalid.focus();
  for (const form of document.querySelectorAll("form[data-warn-unsaved]")) {
    let edited = false;
    form.addEventListener("input", () => { edited = true; });
    form.addEventListener("submit", () => { edited = false; });
    window.addEventListener("beforeunload", (event) => { if (edited) event.preventDefault(); });
  }
});
